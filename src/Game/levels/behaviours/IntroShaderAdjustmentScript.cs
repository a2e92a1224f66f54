namespace Shiftwood.Game;

/// <summary>
/// The intro's dissolve: while <see cref="setMaterials"/> is set, writes its colours and dissolve
/// values into every material each frame, so a timeline animating these fields animates the shader.
/// </summary>
public sealed class IntroShaderAdjustmentScript : Behaviour
{
    public bool setMaterials;
    public Material?[] materials = Array.Empty<Material?>();
    public Color primaryColor = Color.White;
    public Color secondaryColor = Color.White;
    public float noiseScale;
    /// <summary>0 whole, 1 fully dissolved.</summary>
    public float dissolveAmount;
    public float radius;
    public float dissolveLineWidth;
    public Color dissolveLineColor = Color.White;

    protected override void Update()
    {
        if (!setMaterials) return;
        for (int i = 0; i < materials.Length; i++)
        {
            var m = materials[i];
            if (m == null) continue;
            m.SetColor("_Color", primaryColor);
            m.SetColor("_Color2", secondaryColor);
            m.SetFloat("_NScale", noiseScale);
            m.SetFloat("_DisAmount", dissolveAmount);
            m.SetFloat("_Radius", radius);
            m.SetFloat("_DisLineWidth", dissolveLineWidth);
            m.SetColor("_DisLineColor", dissolveLineColor);
        }
    }
}
