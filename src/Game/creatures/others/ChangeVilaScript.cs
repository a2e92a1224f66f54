namespace Shiftwood.Game;

/// <summary>Swaps the fairy for her second model when the first level's timeline or clip says so.</summary>
public sealed class ChangeVilaScript : Behaviour
{
    public GameObject? vila;
    public GameObject? vila2;

    public void ChangeVila()
    {
        vila?.SetActive(false);
        vila2?.SetActive(true);
    }
}
