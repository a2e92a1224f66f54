using System.Collections;

namespace Shiftwood.Game;

/// <summary>A little house that blinks its windows every 4 to 9 seconds.</summary>
public sealed class KucicaBlink : Behaviour
{
    protected override void Start() => StartCoroutine(Blink());

    private IEnumerator Blink()
    {
        var anim = GameObject.GetComponent<Animator>();
        while (true)
        {
            anim?.SetTrigger("trigger_blink");
            yield return new WaitForSeconds(Random.Range(4f, 9f));
        }
    }
}
