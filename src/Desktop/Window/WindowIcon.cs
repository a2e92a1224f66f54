using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Shiftwood.Desktop.Window;

/// <summary>
/// The window's icon, drawn in code: a 3 × 3 board of rounded wooden tiles on a dusk-blue square,
/// with the middle-right tile lifted out of line as if sliding.
/// </summary>
internal static class WindowIcon
{
    public const int Size = 64;

    public static Image Create()
    {
        var img = Raylib.GenImageColor(Size, Size, new RlColor(0, 0, 0, 0));
        Raylib.ImageDrawRectangle(ref img, 2, 2, Size - 4, Size - 4, new RlColor(38, 52, 78, 255));
        Raylib.ImageDrawRectangle(ref img, 4, 4, Size - 8, Size - 8, new RlColor(52, 71, 102, 255));
        var tile = new RlColor(214, 162, 98, 255);
        var edge = new RlColor(150, 98, 52, 255);
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 2 && y == 1) continue;
                Tile(ref img, 8 + x * 17, 8 + y * 17, tile, edge);
            }
        // The moving tile, brighter and nudged towards the gap it slides into.
        Tile(ref img, 8 + 2 * 17 - 4, 8 + 17 - 3, new RlColor(240, 196, 120, 255), edge);
        return img;
    }

    private static void Tile(ref Image img, int x, int y, RlColor face, RlColor edge)
    {
        Raylib.ImageDrawRectangle(ref img, x, y + 2, 14, 13, edge);
        Raylib.ImageDrawRectangle(ref img, x + 1, y, 12, 13, face);
        Raylib.ImageDrawRectangle(ref img, x, y + 1, 14, 11, face);
        Raylib.ImageDrawRectangle(ref img, x + 3, y + 3, 8, 2, new RlColor(255, 230, 180, 255));
    }
}
