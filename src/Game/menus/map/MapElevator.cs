namespace Shiftwood.Game;

/// <summary>
/// The map's lift between the lower and the upper chapters. It waits at the lower stop (moved
/// 1.5 along its local z) until the player has been in chapter 4 or later, read from the last
/// level played; while the hero stands on it, it rides at her height.
/// </summary>
public sealed class MapElevator : Behaviour
{
    /// <summary>First level number of the upper chapters ("Level04_0").</summary>
    public const int UpperChapters = 40;
    public const float LowerStopOffset = 1.5f;

    /// <summary>The level number read from "lastLevelName" at start.</summary>
    [NonSerialized] public int levelNumber;

    protected override void Start()
    {
        // A player with no last level yet (a fresh slot) is in the first chapters.
        string last = PlayerPrefs.GetString(PrefKeys.LastLevelName);
        levelNumber = MapLevel.TryLevelNumber(last, out int n) ? n : 0;
        if (levelNumber < UpperChapters)
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, p.Y, p.Z + LowerStopOffset);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, other.Transform.Position.Y, p.Z);
    }
}
