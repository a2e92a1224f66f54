namespace Shiftwood.Game;

/// <summary>A volume that gives the hero back the right to move tiles (the flag only; her staff and animations stay as they are).</summary>
public sealed class PlayerGetStap : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        var hero = other.GameObject.GetComponent<Player>();
        if (hero != null) hero.noStap = false;
    }
}
