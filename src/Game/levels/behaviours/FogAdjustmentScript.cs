namespace Shiftwood.Game;

/// <summary>
/// Drives the height fog of the scene's fog-aware materials and gives the fog camera's background
/// the same colour, so the far edge of the fog meets the sky. Written at start and every frame,
/// so the values can be animated.
/// </summary>
public sealed class FogAdjustmentScript : Behaviour
{
    public Material?[] fogMaterials = Array.Empty<Material?>();
    public Camera? fogCamera;
    /// <summary>World height where the fog is thickest.</summary>
    public float globalFogLevelMin = -16f;
    /// <summary>World height where the fog has thinned out.</summary>
    public float globalFogLevelMax;
    public Color fogColor = Color.White;

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        for (int i = 0; i < fogMaterials.Length; i++)
        {
            var m = fogMaterials[i];
            if (m == null) continue;
            m.SetFloat("_FogMinHeight", globalFogLevelMin);
            m.SetFloat("_FogMaxHeight", globalFogLevelMax);
            m.SetColor("_FogColor", fogColor);
        }
        if (fogCamera != null) fogCamera.BackgroundColor = fogColor;
    }
}
