using System.Collections;

namespace Shiftwood.Game;

/// <summary>A snowy fir with a string of lights that a tap lights one after another.</summary>
public sealed class TreeSnow : Behaviour
{
    public List<GameObject> xmasLights = new();
    [NonSerialized] public int lights;

    public void StartLight()
    {
        if (lights > 0)
        {
            AudioEvents.Post("TreeMagicNoFlower");
            return;
        }
        AudioEvents.Post("TreeMagicFlower");
        StartCoroutine(LightInTurn());
    }

    private IEnumerator LightInTurn()
    {
        for (int i = 0; i < xmasLights.Count; i++)
        {
            yield return new WaitForSeconds(0.05f);
            xmasLights[i]?.SetActive(true);
            lights++;
        }
    }

    /// <summary>Called by the scene when the fir's tile moves: it shakes off its snow and lights up again if dark.</summary>
    public void OnTileMove()
    {
        var anim = GameObject.GetComponent<Animator>();
        if (anim != null && anim.HasState(0, "tileMove")) anim.Play("tileMove", 0, Random.Range(0f, 0.2f));
        if (Transform.ChildCount > 14 && Transform.GetChild(13).GameObject.ActiveSelf)
        {
            for (int i = 1; i <= 12; i++) Transform.GetChild(i).GameObject.SetActive(true);
            Transform.GetChild(13).GameObject.SetActive(false);
            Transform.GetChild(14).GameObject.SetActive(true);
        }
        if (lights == 0)
            for (int i = 0; i < xmasLights.Count; i++) StartCoroutine(LightUp(xmasLights[i], Random.Range(0f, 0.4f)));
    }

    private IEnumerator LightUp(GameObject light, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (light == null) yield break;
        light.SetActive(true);
        lights++;
    }
}
