namespace Shiftwood.Game;

/// <summary>Shapes the 3D text on its object once, at start, for texts written in Arabic in the scene.</summary>
public sealed class FixArabic3DText : Behaviour
{
    public bool showTashkeel = true;
    public bool useHinduNumbers = true;

    protected override void Start()
    {
        var text = GetComponent<TextMesh>();
        if (text == null) return;
        text.Text = ArabicShaper.Shape(text.Text ?? "", showTashkeel, useHinduNumbers);
        Log.Info(text.Text);
    }
}
