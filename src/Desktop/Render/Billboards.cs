/*
 * Builds camera-facing and flat quads on the CPU and sends them to raylib's immediate-mode layer.
 * BeginFrame has to run before the other drawing calls of a frame, because they take the camera
 * axes from the view it stores; only 3D text receives its view as an argument. Each drawing method
 * flushes the pending batch, sets blend mode and texture, emits quads in world space and then
 * unbinds the texture. None of them touches the depth state or sorts anything, so both are up to
 * the caller.
 */
using Raylib_cs;
using EngineMaterial = Shiftwood.Engine.Material;
using Color = Shiftwood.Engine.Color;

namespace Shiftwood.Desktop.Render;

/// <summary>
/// The flat things of the world, drawn as textured quads in engine world space through the
/// mirrored view: particles and billboard sprites face the camera, lines and trails are ribbons
/// turned towards it, flat sprites (blob shadows) lie in their object's XY plane, and 3D text is
/// laid out in its object's XY plane from atlases made at the size it appears on screen.
/// Depth is tested but not written, so they blend over each other in the back-to-front order
/// the scene renderer gives.
/// </summary>
internal sealed class Billboards
{
    private readonly TextureLibrary _textures;
    private readonly TextPainter _text;
    /// <summary>
    /// Copy of this frame's view; its Right and Up vectors span the plane in which camera-facing
    /// quads are built.
    /// </summary>
    private WorldPass.View _view;

    public Billboards(TextureLibrary textures, TextPainter text)
    {
        _textures = textures;
        _text = text;
    }

    /// <summary>
    /// Running total since BeginFrame, summed over all particle systems drawn.
    /// </summary>
    public int ParticlesDrawn { get; private set; }

    public void BeginFrame(in WorldPass.View view)
    {
        _view = view;
        ParticlesDrawn = 0;
    }

    /// <summary>
    /// A missing material, or one of any kind but additive, gets ordinary alpha blending.
    /// </summary>
    private static void Blend(EngineMaterial? m) =>
        Rlgl.SetBlendMode(m?.ShaderKind == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha);

    private static Color Tint(EngineMaterial? m) => m?.Color ?? Color.White;

    // ---- particles ----

    public void Particles(ParticleSystem ps)
    {
        var particles = ps.Particles;
        if (particles.Length == 0) return;
        // Local particles follow their object through its matrix, while others already hold world
        // positions. Only the position is transformed, so the object's scale does not change a
        // particle's size.
        bool local = ps.Main.SimulationSpace == ParticleSimulationSpace.Local;
        var m = local ? ps.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var mat = ps.SharedMaterial;
        var tex = mat?.Texture is { } name ? _textures.Get(name) : _textures.SoftDot;
        var tint = Tint(mat);
        var emission = mat?.EmissionColor ?? Color.Black;
        // Emission brightens the tint the way it brightens a lit surface.
        tint = new Color(tint.R + emission.R, tint.G + emission.G, tint.B + emission.B, tint.A);

        // Draws what is already queued, so that earlier geometry goes out before the blend mode
        // and texture change.
        Rlgl.DrawRenderBatchActive();
        Blend(mat);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var p in particles)
        {
            var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
            float half = p.Size * 0.5f;
            float rad = p.Rotation * (MathF.PI / 180f);
            float c = MathF.Cos(rad), s = MathF.Sin(rad);
            // Turns the camera's axes within the screen plane by the particle's angle. At 90
            // degrees c is 0 and s is 1, so right becomes the camera's up and up becomes its left:
            // a counter-clockwise turn. Both are half-extents, so a size of 2 reaches 1 unit each
            // way from the centre.
            var right = (_view.Right * c + _view.Up * s) * half;
            var up = (_view.Up * c - _view.Right * s) * half;
            Quad(pos - right - up, pos - right + up, pos + right + up, pos + right - up, p.Color * tint, false, false);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        ParticlesDrawn += particles.Length;
    }

    // ---- sprites ----

    public void Sprite(SpriteRenderer sprite)
    {
        // Built-in shapes ignore the sprite's texture name; any other shape uses that name first
        // and the material's texture if it is null.
        var tex = sprite.Shape switch
        {
            SpriteShape.Square => _textures.White,
            SpriteShape.Circle => _textures.Get("circle"),
            SpriteShape.SoftCircle => _textures.SoftDot,
            _ => _textures.Get(sprite.Sprite ?? sprite.SharedMaterial?.Texture),
        };
        var color = sprite.Color * Tint(sprite.SharedMaterial);
        var size = sprite.Size;
        Vector3 a, b, c, d;
        // A billboard keeps its object's position and scale but not its rotation. The absolute
        // value stops a negative scale from mirroring the quad: width 2 at scale -3 gives a
        // half-width of 3.
        if (sprite.Billboard)
        {
            var t = sprite.Transform;
            var s = t.LossyScale;
            var center = t.Position;
            var right = _view.Right * (size.X * MathF.Abs(s.X) * 0.5f);
            var up = _view.Up * (size.Y * MathF.Abs(s.Y) * 0.5f);
            a = center - right - up; b = center - right + up; c = center + right + up; d = center + right - up;
        }
        else
        {
            var m = sprite.Transform.LocalToWorldMatrix;
            float hx = size.X * 0.5f, hy = size.Y * 0.5f;
            a = Vector3.Transform(new Vector3(-hx, -hy, 0), m);
            b = Vector3.Transform(new Vector3(-hx, hy, 0), m);
            c = Vector3.Transform(new Vector3(hx, hy, 0), m);
            d = Vector3.Transform(new Vector3(hx, -hy, 0), m);
        }
        Rlgl.DrawRenderBatchActive();
        Blend(sprite.SharedMaterial);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Quad(a, b, c, d, color, sprite.FlipX, sprite.FlipY);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A glow around a flare's object: a soft additive disc sized by its brightness.</summary>
    public void Flare(LensFlare flare)
    {
        var center = flare.Transform.Position;
        // This is a half-extent, so brightness 1 gives a quad 6 units across.
        float size = 3f * flare.Brightness;
        var right = _view.Right * size;
        var up = _view.Up * size;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Additive);
        Rlgl.SetTexture(_textures.SoftDot.Id);
        Rlgl.Begin(DrawMode.Quads);
        Quad(center - right - up, center - right + up, center + right + up, center + right - up, flare.Color, false, false);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- lines and trails ----

    /// <summary>A ribbon through the points (world space), turned to face the camera along its length.</summary>
    public void Ribbon(ReadOnlySpan<Vector3> points, bool loop, float startWidth, float endWidth, Color startColor, Color endColor, EngineMaterial? mat)
    {
        int n = points.Length;
        if (n < 2) return;
        var tint = Tint(mat);
        var tex = _textures.Get(mat?.Texture);
        Rlgl.DrawRenderBatchActive();
        Blend(mat);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        // A loop needs one more segment to return to its start. With 4 points an open line has 3
        // segments and a loop has 4, whose fifth pass wraps back to point 0.
        int segments = loop ? n : n - 1;
        Vector3 prevL = default, prevR = default;
        Color prevC = default;
        for (int i = 0; i <= segments; i++)
        {
            int at = i % n;
            float t = segments == 0 ? 0 : (float)i / segments;
            var p = points[at];
            // Neighbours on both sides give a smoothed direction at each joint. The ends of an
            // open line clamp to themselves and so use their single segment; a loop wraps round.
            var before = points[loop ? (at - 1 + n) % n : Math.Max(at - 1, 0)];
            var after = points[loop ? (at + 1) % n : Math.Min(at + 1, n - 1)];
            var tangent = after - before;
            // Coinciding neighbours give no direction, so the camera's right stands in.
            if (tangent.LengthSquared() < 1e-12f) tangent = _view.Right;
            // Orthographic view rays are parallel, so one direction serves all points; in
            // perspective it differs from point to point.
            var toEye = _view.Camera.Orthographic ? -_view.Forward : _view.Eye - p;
            var side = Vector3.Cross(tangent, toEye);
            // A segment pointing straight at the viewer makes the cross product vanish, and
            // normalising that would give NaN.
            side = side.LengthSquared() < 1e-12f ? _view.Up : Vector3.Normalize(side);
            // Width runs by point index, not by distance. From width 1 to 0 over 4 segments, the
            // middle point has t 0.5, width 0.5 and an offset of 0.25 to each side.
            side *= (startWidth + (endWidth - startWidth) * t) * 0.5f;
            var color = Color.Lerp(startColor, endColor, t) * tint;
            var l = p - side;
            var r = p + side;
            // The first pass only records an edge; each later one joins its edge to the previous
            // one, so neighbouring quads share corners and leave no gap.
            if (i > 0)
            {
                Rlgl.CheckRenderBatchLimit(4);
                Vertex(prevL, prevC, 0, 0);
                Vertex(l, color, 1, 0);
                Vertex(r, color, 1, 1);
                Vertex(prevR, prevC, 0, 1);
            }
            prevL = l; prevR = r; prevC = color;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- 3D text ----

    public void Text(TextMesh mesh, in WorldPass.View view)
    {
        var text = mesh.Text;
        if (string.IsNullOrEmpty(text)) return;
        var t = mesh.Transform;
        var scale = t.LossyScale;
        float lineWorld = mesh.LineHeight * MathF.Abs(scale.Y);
        // Pixels per world unit where the text stands, so the atlas matches its size on screen.
        float ppu = view.Camera.Orthographic
            ? view.Height / (2f * view.Camera.OrthographicSize)
            : view.Height / (2f * MathF.Tan(view.Camera.FieldOfView * MathF.PI / 360f) * MathF.Max(Vector3.Dot(t.Position - view.Eye, view.Forward), 0.01f));
        int px = Math.Clamp((int)MathF.Round(lineWorld * ppu), 8, 160);
        bool bold = false;
        _text.Prepare(text, px, bold);

        float k = mesh.LineHeight / px; // local units per atlas pixel
        float lineStep = mesh.LineHeight * mesh.LineSpacing;
        int lines = 1;
        float widest = 0;
        // The widest line is needed before anything is drawn, since anchor and alignment both
        // depend on it. Trimming the carriage return keeps CRLF text from being measured with an
        // extra character.
        foreach (var range in text.AsSpan().Split('\n'))
            widest = MathF.Max(widest, _text.Width(text.AsSpan(range).TrimEnd('\r'), px, bold) * k);
        foreach (var ch in text) if (ch == '\n') lines++;
        float height = mesh.LineHeight + (lines - 1) * lineStep;
        int anchor = (int)mesh.Anchor;
        // The anchor's number is read as a grid of three columns: the remainder picks left, centre
        // or right, the quotient top, middle or bottom. Value 4 gives 1 and 1, which centres the
        // block both ways.
        float left = (anchor % 3) switch { 0 => 0f, 1 => -widest * 0.5f, _ => -widest };
        float top = (anchor / 3) switch { 0 => 0f, 1 => height * 0.5f, _ => height };

        var m = t.LocalToWorldMatrix;
        var color = mesh.Color * Tint(mesh.SharedMaterial);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        int line = 0;
        foreach (var range in text.AsSpan().Split('\n'))
        {
            var span = text.AsSpan(range).TrimEnd('\r');
            float w = _text.Width(span, px, bold) * k;
            float x = mesh.Alignment switch
            {
                TextMeshAlignment.Left => left,
                TextMeshAlignment.Center => left + (widest - w) * 0.5f,
                _ => left + widest - w,
            };
            float y = top - line * lineStep;
            foreach (var rune in span.EnumerateRunes())
            {
                var atlas = _text.AtlasFor(rune.Value, px, bold);
                // A character the atlas lacks leaves a gap of half a line height.
                if (!atlas.TryGet(rune.Value, out var g)) { x += px * 0.5f * k; continue; }
                // Rescales from the atlas's own base size, which may differ from px. As k times px
                // is the line height, a line height of 1 and a base size of 32 give 1/32 unit per
                // atlas pixel.
                float gk = k * px / atlas.BaseSize;
                // Blank glyphs emit no quad but still advance the pen below.
                if (g.Source.Width > 0 && rune.Value != ' ')
                {
                    float x0 = x + g.OffsetX * gk, x1 = x0 + g.Source.Width * gk;
                    // Glyph offsets grow downwards and local y grows upwards, hence the
                    // subtractions; y0 is the top edge.
                    float y0 = y - g.OffsetY * gk, y1 = y0 - g.Source.Height * gk;
                    var tex = atlas.Texture;
                    float u0 = g.Source.X / tex.Width, u1 = (g.Source.X + g.Source.Width) / tex.Width;
                    float v0 = g.Source.Y / tex.Height, v1 = (g.Source.Y + g.Source.Height) / tex.Height;
                    // Bound per glyph because the atlas is looked up for each character and may
                    // change within a line.
                    Rlgl.SetTexture(tex.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(WorldPass.Byte(color.R), WorldPass.Byte(color.G), WorldPass.Byte(color.B), WorldPass.Byte(color.A));
                    var a = Vector3.Transform(new Vector3(x0, y1, 0), m);
                    var b = Vector3.Transform(new Vector3(x0, y0, 0), m);
                    var c = Vector3.Transform(new Vector3(x1, y0, 0), m);
                    var d = Vector3.Transform(new Vector3(x1, y1, 0), m);
                    Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
                    Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(b.X, b.Y, b.Z);
                    Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(c.X, c.Y, c.Z);
                    Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(d.X, d.Y, d.Z);
                    Rlgl.End();
                }
                x += g.Advance * gk;
            }
            line++;
        }
        Rlgl.SetTexture(0);
    }

    // ---- quads ----

    /// <summary>Corners in order bottom left, top left, top right, bottom right.</summary>
    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, bool flipX, bool flipY)
    {
        Rlgl.CheckRenderBatchLimit(4);
        // Texture v runs downwards, so the bottom corners take 1 and the top ones 0 unless
        // flipped.
        float u0 = flipX ? 1 : 0, u1 = flipX ? 0 : 1, vb = flipY ? 0 : 1, vt = flipY ? 1 : 0;
        Vertex(a, color, u0, vb);
        Vertex(b, color, u0, vt);
        Vertex(c, color, u1, vt);
        Vertex(d, color, u1, vb);
    }

    private static void Vertex(Vector3 p, Color c, float u, float v)
    {
        // Colour and texture coordinate must come before the position, because rlgl attaches the
        // current values when the vertex is issued.
        Rlgl.Color4ub(WorldPass.Byte(c.R), WorldPass.Byte(c.G), WorldPass.Byte(c.B), WorldPass.Byte(c.A));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
