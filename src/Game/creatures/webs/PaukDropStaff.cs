namespace Shiftwood.Game;

/// <summary>
/// On the spider that carries the hero's staff away: its clip lets the staff fall where she can pick
/// it up again, and the staff hanging from the spider goes.
/// </summary>
public sealed class PaukDropStaff : Behaviour
{
    /// <summary>The level's pick-up staff; its model is "Dino/dino".</summary>
    public GameObject? staff;
    /// <summary>The staff the spider holds.</summary>
    public GameObject? hangingStaff;

    /// <summary>Clip event: the spider lets go of the staff.</summary>
    public void DropStaff()
    {
        if (staff == null)
        {
            Log.Warning("game.creatures", $"PaukDropStaff on '{Name}': no staff set; the staff stays with the spider");
            return;
        }
        var dino = staff.Transform.Find("Dino");
        dino?.Find("dino")?.GameObject.SetActive(true);
        var collider = staff.GetComponent<Collider>();
        if (collider != null) collider.Enabled = true;
        dino?.GameObject.GetComponent<Animator>()?.SetTrigger("trigger_startStaff");
        hangingStaff?.SetActive(false);
    }
}
