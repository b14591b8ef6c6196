/*
 * Paints the whole content library onto one canvas, writes it as a PNG and reads the file back.
 * The sheet is laid out from top to bottom: icon blocks, a row of sprites, then tiled textures,
 * with positions worked out from the cell size and fixed offsets. The assertions cover only the
 * file's size and signature; a painter that draws the wrong picture without throwing still passes.
 */
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;
using Curbside.Platform.Tests.Support;

namespace Curbside.Platform.Tests.Content;

/// <summary>Saves every icon, sprite and texture on one sheet (curbside-content/sheet.png in the temp folder) to look at.</summary>
public class ContactSheetTests
{
    [Fact]
    public void ContactSheet_IsWritten()
    {
        const int Cell = 88;
        var kinds = Enum.GetValues<IconKind>();
        // Two blocks of eight 88-pixel columns make a width of 1408. The lowest textures end at
        // 362 + 270 + 256 = 888, so the height of 900 has little room left for more rows.
        var sheet = new TextureCanvas(8 * Cell * 2, 900, "sheet").Fill(Color.FromHex("#e9edf2"));
        var palette = new[] { Color.White, Color.FromHex("#ffc83d"), Color.FromHex("#2d9cdb"), Color.FromHex("#27ae60") };

        // Icons: white on a dark tile, then dark on a light tile, in two blocks.
        for (var i = 0; i < kinds.Length; i++)
        {
            // Index 10 goes to column 2, row 1, so its cell starts at (176, 88). The second tile
            // repeats the position one block, 704 pixels, to the right.
            var x = (i % 8) * Cell;
            var y = (i / 8) * Cell;
            var tile = new RectangleF(x + 8, y + 8, Cell - 16, Cell - 16);
            sheet.RoundedRect(tile, 14, Color.FromHex("#263238"));
            Icons.Draw(sheet, kinds[i], Inset(tile, 10), palette[i % palette.Length]);
            var tile2 = new RectangleF(tile.X + (8 * Cell), tile.Y, tile.Width, tile.Height);
            sheet.RoundedRect(tile2, 14, Color.White);
            Icons.Draw(sheet, kinds[i], Inset(tile2, 10), Color.FromHex("#263238"));
        }

        // Sprites.
        var row = 3 * Cell + 8;
        // This row starts at y = 272, below three rows of icons. That leaves room for 24 kinds;
        // the tile of a 25th would start at the same height and be painted over.
        sheet.Draw(Sprites.RoundedPanel(200, 72, 18, Color.FromHex("#ffffff"), Color.FromHex("#2d9cdb"), 4).Texture, 8, row);
        sheet.Draw(Sprites.RoundedPanel(200, 72, 36, Color.FromHex("#27ae60")).Texture, 220, row);
        sheet.Draw(Sprites.Circle(72, Color.FromHex("#eb5757")).Texture, 432, row);
        sheet.Draw(Sprites.Ring(72, 8, Color.FromHex("#263238")).Texture, 516, row);
        // The dark ground has to be drawn before the soft dot, so that its fading edge has
        // something to blend over.
        sheet.RoundedRect(new RectangleF(600, row, 72, 72), 8, Color.FromHex("#263238"));
        sheet.Draw(Sprites.SoftDot(72).Texture, 600, row);
        sheet.Draw(Sprites.Gradient(200, 72, Color.FromHex("#56ccf2"), Color.FromHex("#2f80ed")).Texture, 684, row);
        sheet.Draw(Sprites.Icon(IconKind.Coin, 72, Color.FromHex("#ffc83d")).Texture, 896, row);
        sheet.Draw(Sprites.Icon(IconKind.Star, 72, Color.FromHex("#ffc83d")).Texture, 980, row);
        sheet.Draw(Sprites.Icon(IconKind.Flame, 72, Color.FromHex("#f2994a")).Texture, 1064, row);
        sheet.Draw(Sprites.Icon(IconKind.Gear, 24, Color.FromHex("#263238")).Texture, 1148, row);
        sheet.Draw(Sprites.Icon(IconKind.Check, 24, Color.FromHex("#27ae60")).Texture, 1176, row);
        sheet.Draw(Sprites.Icon(IconKind.LockClosed, 24, Color.FromHex("#263238")).Texture, 1204, row);

        // Textures, the ground ones tiled 2 x 2 to show their seams (or lack of them).
        var top = row + 90;
        Texture[] textures =
        {
            Textures.Asphalt(128), Textures.RoadWithMarkings(128, 128), Textures.Grass(128), Textures.Concrete(128),
            Textures.Checker(128, 8), Textures.ParkingBayPaint(128),
        };
        for (var i = 0; i < textures.Length; i++)
        {
            var x = 8 + (i * 264);
            var y = top;
            // A 2 x 2 block is 256 pixels wide with a gap of 8. Index 4 ends at 1320 and fits;
            // index 5 would end at 1584, so it wraps to the left edge. The 5 in the next statement
            // is that number of blocks per row and must change with the width or block size.
            if (x + 256 > sheet.Width)
            {
                x = 8 + ((i - 5) * 264);
                y = top + 270;
            }

            for (var t = 0; t < 4; t++)
            {
                // t counts through the block row by row: t % 2 picks the column and t / 2 the row,
                // so t = 2 is the lower left tile.
                sheet.Draw(textures[i], x + (t % 2 * 128), y + (t / 2 * 128));
            }
        }

        var dir = Path.Combine(Path.GetTempPath(), "curbside-content");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "sheet.png");
        PngWriter.Write(path, sheet.Finish());

        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 1000);
        // These are the first four bytes of the standard PNG signature.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, bytes[..4]);
    }

    /// <summary>
    /// Keeps the centre and takes the margin off both sides: a 72-pixel tile inset by 10 leaves 52.
    /// </summary>
    private static RectangleF Inset(RectangleF r, float by) => new(r.X + by, r.Y + by, r.Width - (2 * by), r.Height - (2 * by));
}
