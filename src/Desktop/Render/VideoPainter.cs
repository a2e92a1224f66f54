using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Color = Shiftwood.Engine.Color;

namespace Shiftwood.Desktop.Render;

/// <summary>
/// The game ships no films: a video clip names a look (<see cref="VideoLook"/>) and this paints it
/// into the rect that shows the player's render texture, at the player's time — a ring of leaves
/// that blooms around the title, letters on tiles that slide into line, a title sliding in over
/// a band of colour, or a board of tiles whose path joins — faded in and out as the look says.
/// Like a film, the picture keeps the clip's own shape: it is fitted into the rect, and the bands
/// left over show the background (a clip made for the window's shape fills it).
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
        r = Fit(r, (float)clip.Width / clip.Height);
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
            case VideoLookStyle.Board:
                DrawBoard(look, r, (float)t, fade);
                break;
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

    /// <summary>The largest rect of the clip's shape centred in <paramref name="r"/>.</summary>
    private static Rectangle Fit(Rectangle r, float aspect)
    {
        if (!(aspect > 0f) || r.Height <= 0f) return r;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rectangle(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rectangle(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    // The board's story in seconds: tiles arrive one by one (0.15–1.4), the middle column slides down
    // one place with its bottom tile wrapping to the top (1.45–1.95) so the path across the middle row
    // joins, a light runs along it (2.0–2.7), leaves sprout at both ends (2.5–3.1) and the title settles
    // (2.3–3.0). Only the middle row carries path; the other tiles have tufts of grass.
    private const float ArriveStart = 0.15f, ArriveEvery = 0.1f, ArriveFor = 0.45f;
    private const float ShiftStart = 1.45f, ShiftFor = 0.5f, RunStart = 2.0f, RunFor = 0.7f;
    private const float SproutStart = 2.5f, SproutFor = 0.6f, TitleStart = 2.3f, TitleFor = 0.7f;

    private void DrawBoard(VideoLook look, Rectangle r, float t, float fade)
    {
        float unit = MathF.Min(r.Width, r.Height);
        bool wide = r.Width / r.Height > 1.9f;
        float s = unit * 0.13f, g = s * 0.1f, step = s + g, board = 3 * s + 2 * g;
        var centre = wide
            ? new Vector2(r.X + r.Width * 0.3f, r.Y + r.Height * 0.5f)
            : new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f - unit * 0.1f);
        var origin = centre - new Vector2(board * 0.5f);
        var tileLight = look.Primary;
        var tileDark = Shade(look.Primary, 0.82f);
        var path = look.Secondary;

        DrawFireflies(look, r, t, fade, unit);
        float glow = Ease(Math.Clamp(t / 1.5f, 0f, 1f)) * (0.55f + 0.45f * Ease(Math.Clamp((t - RunStart) / RunFor, 0f, 1f)));
        Raylib.DrawCircleGradient((int)centre.X, (int)centre.Y, board * 0.95f, Rl(look.Primary, fade * 0.22f * glow), Rl(look.Background, 0f));

        float shift = Ease(Math.Clamp((t - ShiftStart) / ShiftFor, 0f, 1f));
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            int k = row * 3 + col;
            float arrive = Ease(Math.Clamp((t - ArriveStart - ArriveEvery * k) / ArriveFor, 0f, 1f));
            if (arrive <= 0f) continue;
            // Each tile comes in from its own side: left, top, right, bottom in turn.
            var from = (k % 4) switch { 0 => new Vector2(-1, 0), 1 => new Vector2(0, -1), 2 => new Vector2(1, 0), _ => new Vector2(0, 1) };
            var fly = from * unit * 0.6f * (1f - arrive);
            var colour = (row + col) % 2 == 0 ? tileLight : tileDark;
            bool pathTile = row == 1;
            if (col != 1)
            {
                var at = origin + new Vector2(col * step, row * step) + fly;
                DrawTile(at, s, colour, path, pathTile, fade * arrive);
                continue;
            }
            // The middle column starts one place up (wrapped) and slides down into its place.
            float drawnRow = row - 1 + shift;
            if (drawnRow < 0f)
            {
                // The wrapping tile leaves below the board and comes back in from above it.
                var leaving = origin + new Vector2(col * step, (drawnRow + 3f) * step) + fly;
                DrawTile(leaving, s, colour, path, pathTile, fade * arrive * (1f - shift));
                var coming = origin + new Vector2(col * step, drawnRow * step) + fly;
                DrawTile(coming, s, colour, path, pathTile, fade * arrive * shift);
            }
            else DrawTile(origin + new Vector2(col * step, drawnRow * step) + fly, s, colour, path, pathTile, fade * arrive);
        }

        float pathY = origin.Y + step + s * 0.5f;
        float run = Math.Clamp((t - RunStart) / RunFor, 0f, 1f);
        if (run > 0f && run < 1f)
        {
            float x = origin.X - s * 0.3f + (board + s * 0.6f) * Ease(run);
            Raylib.DrawCircleGradient((int)x, (int)pathY, s * 0.45f, Rl(path, fade), Rl(path, 0f));
            Raylib.DrawCircle((int)x, (int)pathY, s * 0.1f, Rl(Color.White, fade));
        }
        float sprout = Ease(Math.Clamp((t - SproutStart) / SproutFor, 0f, 1f));
        if (sprout > 0f)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side < 0 ? origin.X - g * 2f : origin.X + board + g * 2f;
                for (int leaf = 0; leaf < 3; leaf++)
                {
                    // A sprig: the middle leaf carries the path on, the side ones fan out from it.
                    float a = (leaf - 1) * 1.0f + (side < 0 ? MathF.PI : 0f);
                    float length = (leaf == 1 ? 0.55f : 0.4f) * s * sprout;
                    DrawLeaf(new Vector2(x, pathY), a, length, s * 0.12f * sprout, Rl(leaf == 1 ? tileLight : tileDark, fade));
                }
            }
        }

        float title = Ease(Math.Clamp((t - TitleStart) / TitleFor, 0f, 1f));
        if (title <= 0f || string.IsNullOrEmpty(look.Title)) return;
        float rise = (1f - title) * unit * 0.04f;
        var block = wide
            ? new Rectangle(r.X + r.Width * 0.46f, r.Y + rise, r.Width * 0.5f, r.Height)
            : new Rectangle(r.X, origin.Y + board + unit * 0.06f + rise, r.Width, unit * 0.2f);
        int px = Math.Max(8, (int)MathF.Round(unit * (wide ? 0.15f : 0.13f)));
        _text.DrawBlock(look.Title, block, px, true, Rl(look.Secondary, fade * title), wide ? HAlign.Left : HAlign.Center, VAlign.Middle, wrap: false);
    }

    /// <summary>A leaf growing from <paramref name="stem"/> along <paramref name="angle"/> (radians): round near the stem, narrowing to its tip.</summary>
    private static void DrawLeaf(Vector2 stem, float angle, float length, float width, RlColor colour)
    {
        if (length <= 0.5f) return;
        var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        Raylib.DrawCircleV(stem + along * length * 0.32f, width, colour);
        Raylib.DrawCircleV(stem + along * length * 0.6f, width * 0.8f, colour);
        Raylib.DrawCircleV(stem + along * length * 0.85f, width * 0.45f, colour);
    }

    private const int Fireflies = 36;

    /// <summary>Soft lights drifting up through the whole picture from the first frame, each pulsing at its own pace.</summary>
    private static void DrawFireflies(VideoLook look, Rectangle r, float t, float fade, float unit)
    {
        for (int i = 0; i < Fireflies; i++)
        {
            // Fixed scatter per light (a hash of its number), so every run of the film looks the same.
            float fx = Frac(MathF.Sin(i * 12.9898f) * 43758.547f), fy = Frac(MathF.Sin(i * 78.233f) * 12345.679f);
            float rise = t * (0.02f + 0.015f * (i % 4));
            float x = r.X + fx * r.Width + MathF.Sin(t * 0.7f + i) * unit * 0.01f;
            float y = r.Y + Frac(fy - rise) * r.Height;
            float a = 0.3f + 0.3f * MathF.Sin(t * (1.5f + (i % 5) * 0.3f) + i);
            var c = Color.Lerp(look.Primary, look.Secondary, (i % 3) * 0.5f);
            float radius = unit * (0.006f + 0.004f * (i % 3));
            Raylib.DrawCircleGradient((int)x, (int)y, radius, Rl(c, fade * a), Rl(c, 0f));
        }
    }

    private static float Frac(float v) => v - MathF.Floor(v);

    private static void DrawTile(Vector2 at, float s, Color colour, Color path, bool pathTile, float alpha)
    {
        if (alpha <= 0f) return;
        Raylib.DrawRectangleRounded(new Rectangle(at.X, at.Y, s, s), 0.22f, 6, Rl(colour, alpha));
        if (pathTile)
        {
            // Wide enough to meet the next tile's path across the gap once the row lines up.
            Raylib.DrawRectangleRec(new Rectangle(at.X - s * 0.06f, at.Y + s * 0.39f, s * 1.12f, s * 0.22f), Rl(path, alpha));
            return;
        }
        var tuft = Shade(colour, 0.72f);
        Raylib.DrawCircle((int)(at.X + s * 0.3f), (int)(at.Y + s * 0.35f), s * 0.06f, Rl(tuft, alpha));
        Raylib.DrawCircle((int)(at.X + s * 0.68f), (int)(at.Y + s * 0.62f), s * 0.05f, Rl(tuft, alpha));
    }

    private static float Ease(float x) => 1f - (1f - x) * (1f - x) * (1f - x);

    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    private static RlColor Rl(Color c, float alpha) => SceneRenderer.ToRl(c.WithAlpha(c.A * alpha));
}
