using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Color = Shiftwood.Engine.Color;

namespace Shiftwood.Desktop.Render;

/// <summary>
/// The game ships no films: a video clip names a look (<see cref="VideoLook"/>) and this paints it
/// into the rect that shows the player's render texture, at the player's time — a ring of leaves
/// that blooms around the title, letters on tiles that slide into line, or a title sliding in over
/// a band of colour — faded in and out as the look says.
/// </summary>
internal sealed class VideoPainter
{
    private readonly TextPainter _text;

    public VideoPainter(TextPainter text) => _text = text;

    public void Draw(VideoPlayer player, Rectangle r, float alpha)
    {
        var clip = player.Clip;
        if (clip == null) return;
        var look = clip.Look;
        double t = player.Time, length = Math.Max(clip.Length, 1e-3);
        float fade = look.Opacity(t, length) * alpha;
        float p = (float)Math.Clamp(t / length, 0, 1);
        Raylib.DrawRectangleRec(r, Rl(look.Background, alpha));
        if (fade <= 0f) return;
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float unit = MathF.Min(r.Width, r.Height);
        int px = Math.Max(8, (int)MathF.Round(unit * 0.09f));
        switch (look.Style)
        {
            case VideoLookStyle.Bloom:
            {
                const int leaves = 12;
                for (int i = 0; i < leaves; i++)
                {
                    // Each leaf grows in turn over the first half of the clip.
                    float grow = Math.Clamp(p * 2f * leaves - i * 0.8f, 0f, 1f);
                    if (grow <= 0f) continue;
                    float a = i * MathF.Tau / leaves + p * 0.6f;
                    var at = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * unit * 0.28f * grow;
                    var col = i % 2 == 0 ? look.Primary : look.Secondary;
                    Raylib.DrawEllipse((int)at.X, (int)at.Y, unit * 0.07f * grow, unit * 0.045f * grow, Rl(col, fade));
                }
                float titleFade = Math.Clamp((p - 0.35f) / 0.2f, 0f, 1f) * fade;
                _text.DrawBlock(look.Title, r, px, true, Rl(look.Primary, titleFade), HAlign.Center, VAlign.Middle, wrap: true);
                break;
            }
            case VideoLookStyle.Tiles:
            {
                var title = string.IsNullOrEmpty(look.Title) ? " " : look.Title;
                float tile = MathF.Min(unit * 0.14f, r.Width * 0.9f / title.Length);
                float x0 = c.X - tile * title.Length * 0.5f;
                int tpx = Math.Max(8, (int)(tile * 0.6f));
                for (int i = 0; i < title.Length; i++)
                {
                    float arrive = Math.Clamp(p * 2.5f * title.Length - i, 0f, 1f);
                    float ease = 1f - (1f - arrive) * (1f - arrive);
                    var rect = new Rectangle(x0 + i * tile + 2, c.Y - tile * 0.5f - (1f - ease) * r.Height * 0.4f, tile - 4, tile);
                    Raylib.DrawRectangleRounded(rect, 0.25f, 4, Rl(look.Secondary, fade * arrive));
                    _text.DrawBlock(title[i].ToString(), rect, tpx, true, Rl(look.Primary, fade * arrive), HAlign.Center, VAlign.Middle, wrap: false);
                }
                break;
            }
            default:
            {
                var band = new Rectangle(r.X, c.Y - unit * 0.12f, r.Width, unit * 0.24f);
                Raylib.DrawRectangleRec(band, Rl(look.Secondary, fade));
                float settle = 1f - MathF.Pow(1f - Math.Clamp(p * 2f, 0f, 1f), 3f);
                var at = new Rectangle(r.X - r.Width * (1f - settle), band.Y, r.Width, band.Height);
                _text.DrawBlock(look.Title, at, px, true, Rl(look.Primary, fade), HAlign.Center, VAlign.Middle, wrap: false);
                break;
            }
        }
    }

    private static RlColor Rl(Color c, float alpha) => SceneRenderer.ToRl(c.WithAlpha(c.A * alpha));
}
