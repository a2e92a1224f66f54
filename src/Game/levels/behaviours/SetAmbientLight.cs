namespace Shiftwood.Game;

/// <summary>Holds the scene's ambient light at <see cref="lightColor"/>; set each frame so a timeline or tween of the colour shows at once.</summary>
public sealed class SetAmbientLight : Behaviour
{
    public Color lightColor = Color.White;

    protected override void Update() => RenderSettings.AmbientLight = lightColor;
}
