/*
 * Turns a texture name into a GPU texture on first request and keeps it until disposal. A request
 * goes from Get to its cache, then to Load, which tries a PNG, then a painter, then White.
 * Painters are functions of u and v that Paint samples into a float array; Upload converts that to
 * RGBA pixels, and Finish sets filtering and wrapping for painted and loaded textures alike.
 * Construction uploads textures at once, so Raylib's window must already be open. The library owns
 * the textures it hands out, so callers must not unload them.
 */
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Shiftwood.Desktop.Render;

/// <summary>
/// Textures by the names materials and sprites give. The game ships no image files, so the
/// surfaces it names ("wood", "grass", "stone", "sand", "ripples", "soft-dot") are painted here in
/// code as light greyscale detail that the material's colour tints. A PNG in content/textures with
/// the name wins over the painted one; an unknown name draws plain white and is logged once.
/// </summary>
internal sealed unsafe class TextureLibrary : IDisposable
{
    private const int Size = 128;

    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly string? _contentRoot;

    public TextureLibrary(string? contentRoot)
    {
        _contentRoot = contentRoot;
        // White has to exist before the first Get, because Load can fall back to it.
        White = Upload(Paint(4, (_, _) => 1f), 4, mipmaps: false);
        SoftDot = Get("soft-dot");
    }

    public Texture2D White { get; }
    /// <summary>A disc fading from opaque in the middle to clear at the rim: particles and blob shadows.</summary>
    public Texture2D SoftDot { get; }

    public Texture2D Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return White;
        if (_textures.TryGetValue(name, out var t)) return t;
        t = Load(name);
        // The fallback is cached too: an unknown name maps to White, so later requests skip the
        // disk check. A PNG added after that is not picked up.
        _textures[name] = t;
        return t;
    }

    private Texture2D Load(string name)
    {
        if (_contentRoot != null)
        {
            var file = Path.Combine(_contentRoot, "textures", name + ".png");
            if (File.Exists(file))
            {
                var img = Raylib.LoadImage(file);
                // An image that failed to load has zero width; control then drops to the painted
                // surface of the same name, or to White.
                if (img.Width > 0)
                {
                    var tex = Raylib.LoadTextureFromImage(img);
                    Raylib.UnloadImage(img);
                    Finish(ref tex, mipmaps: true);
                    return tex;
                }
            }
        }
        switch (name)
        {
            case "soft-dot": return Upload(SoftDisc(64), 64, mipmaps: true, alpha: true);
            case "circle": return Upload(HardDisc(64), 64, mipmaps: true, alpha: true);
            case "wood": return Upload(Paint(Size, Wood), Size, mipmaps: true);
            case "grass": return Upload(Paint(Size, Grass), Size, mipmaps: true);
            case "stone": return Upload(Paint(Size, Stone), Size, mipmaps: true);
            case "sand": return Upload(Paint(Size, Sand), Size, mipmaps: true);
            case "ripples": return Upload(Paint(Size, Ripples), Size, mipmaps: true);
        }
        if (_missing.Add(name)) Log.Warning("host", $"no texture named '{name}' (content/textures/{name}.png); drawing it plain");
        return White;
    }

    // ---- painting (values 0..1 of brightness; the material's colour does the tint) ----

    private static float[] Paint(int size, Func<float, float, float> f)
    {
        var v = new float[size * size];
        // Samples are taken at texel centres, row by row: with size 4, u runs 0.125, 0.375, 0.625,
        // 0.875.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                v[y * size + x] = f((x + 0.5f) / size, (y + 0.5f) / size);
        return v;
    }

    private static float[] SoftDisc(int size) => Paint(size, (u, v) =>
    {
        // Distance is scaled so 1 falls at the middle of each side; corners reach about 1.41, and
        // the clamp turns them fully clear.
        float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f;
        float a = Math.Clamp(1f - d, 0f, 1f);
        return a * a * (3f - 2f * a);
    });

    private static float[] HardDisc(int size) => Paint(size, (u, v) =>
    {
        float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f;
        // For size 64, (1 - d) * 32 is the distance to the rim in texels, so the edge fades over
        // one texel: half a texel inside gives 0.5.
        return Math.Clamp((1f - d) * size * 0.5f, 0f, 1f);
    });

    private static float Wood(float u, float v)
    {
        // Grain runs along v; rings wobble with low-frequency noise; darker seams between boards.
        float wobble = Noise(u, v, 3, 2, 11) * 0.35f;
        // The factor 9 must stay whole so that the sine matches at u = 0 and u = 1 and the texture
        // tiles.
        float rings = 0.5f + 0.5f * MathF.Sin((u * 9f + wobble * 4f) * MathF.PI * 2f);
        float fine = Noise(u, v, 40, 4, 3) * 0.12f;
        // Dark where u is within 0.005 of a multiple of 0.25. At 128 texels that catches just the
        // texel on either side, 0.0039 away.
        float seam = MathF.Abs(u * 4f - MathF.Round(u * 4f)) < 0.02f ? 0.18f : 0f;
        return 0.78f + rings * 0.14f + fine - seam;
    }

    private static float Grass(float u, float v) => 0.78f + Fbm(u, v, 4, 5) * 0.22f + Noise(u, v, 48, 12, 9) * 0.12f;

    private static float Stone(float u, float v)
    {
        float speck = Noise(u, v, 64, 64, 4) > 0.85f ? -0.08f : 0f;
        return 0.76f + Fbm(u, v, 5, 21) * 0.26f + speck;
    }

    private static float Sand(float u, float v)
    {
        float dunes = 0.5f + 0.5f * MathF.Sin((v * 6f + Noise(u, v, 3, 3, 8) * 1.2f) * MathF.PI * 2f);
        return 0.86f + dunes * 0.06f + Noise(u, v, 90, 90, 2) * 0.08f;
    }

    private static float Ripples(float u, float v)
    {
        // 12π and 10π give 6 and 5 whole waves, which keeps the tiling.
        float w = MathF.Sin((u + Noise(u, v, 2, 2, 6) * 0.3f) * MathF.PI * 12f) * MathF.Sin((v + Noise(v, u, 2, 2, 7) * 0.3f) * MathF.PI * 10f);
        return 0.82f + MathF.Max(w, 0f) * 0.18f;
    }

    /// <summary>
    /// Value noise in 0..1 over the unit square with <paramref name="fu"/> × <paramref name="fv"/>
    /// cells; the lattice wraps, so the texture tiles without a seam.
    /// </summary>
    private static float Noise(float u, float v, int fu, int fv, int seed)
    {
        float x = u * fu, y = v * fv;
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        // Smoothed weights have zero slope at the cell edges, hiding the lattice lines.
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        int x0 = Wrap(xi, fu), x1 = Wrap(xi + 1, fu), y0 = Wrap(yi, fv), y1 = Wrap(yi + 1, fv);
        float a = Hash(x0, y0, seed), b = Hash(x1, y0, seed), c = Hash(x0, y1, seed), d = Hash(x1, y1, seed);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    /// <summary>
    /// C#'s % keeps the sign, so n is added back: -1 with n = 4 gives 3, and 4 gives 0.
    /// </summary>
    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    /// <summary>
    /// The weights sum to 1, so the result stays in 0..1.
    /// </summary>
    private static float Fbm(float u, float v, int f, int seed) =>
        Noise(u, v, f, f, seed) * 0.55f + Noise(u, v, f * 2, f * 2, seed + 1) * 0.3f + Noise(u, v, f * 4, f * 4, seed + 2) * 0.15f;

    private static float Hash(int x, int y, int seed)
    {
        uint h = unchecked((uint)(x * 374761393 + y * 668265263 + seed * 1442695041));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // The low 24 bits fit a float exactly.
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    private static Texture2D Upload(float[] values, int size, bool mipmaps, bool alpha = false)
    {
        var pixels = new byte[size * size * 4];
        for (int i = 0; i < values.Length; i++)
        {
            // Painters may exceed 1: wood can reach about 1.04, or 265, which would wrap to 9 as a
            // byte without the clamp.
            byte b = (byte)Math.Clamp((int)MathF.Round(values[i] * 255f), 0, 255);
            pixels[i * 4] = alpha ? (byte)255 : b;
            pixels[i * 4 + 1] = alpha ? (byte)255 : b;
            pixels[i * 4 + 2] = alpha ? (byte)255 : b;
            // With alpha, the shape lives in the alpha channel over pure white, so blended edges
            // don't darken.
            pixels[i * 4 + 3] = alpha ? b : (byte)255;
        }
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            // The image borrows the pinned array only for the upload; UnloadImage must not be
            // called on it, since Raylib did not allocate that memory.
            var img = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Finish(ref tex, mipmaps);
        return tex;
    }

    private static void Finish(ref Texture2D tex, bool mipmaps)
    {
        // Mipmaps come first because Raylib's trilinear filter needs them, and by ref because the
        // call updates the struct's mipmap count.
        if (mipmaps) Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t.Id != White.Id) Raylib.UnloadTexture(t);
        _textures.Clear();
        Raylib.UnloadTexture(White);
    }
}
