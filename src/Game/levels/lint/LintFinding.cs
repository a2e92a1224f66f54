namespace Shiftwood.Game;

/// <summary>
/// One thing a scene lacks or gets wrong for the game's code: the scene file (or "code" for a
/// scene name the game's code loads), the object path in that scene (or the method), and what is wrong.
/// </summary>
public sealed record LintFinding(string File, string Where, string Message)
{
    public override string ToString() => $"{File}: {Where}: {Message}";
}
