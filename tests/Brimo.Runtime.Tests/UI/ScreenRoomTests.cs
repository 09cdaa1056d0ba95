/*
 * Checks where ScreenRoom.Beside puts a note next to a card, and at what scale. One test runs
 * several window shapes and asks that the note stay inside the window and clear of the card; the
 * other takes a window too tight for that and pins down the fallback. Both work on plain numbers,
 * with no scene or canvas.
 */
using System.Numerics;
using Brimo.Runtime.UI;

namespace Brimo.Runtime.Tests.UI;

public class ScreenRoomTests
{
    /// <summary>A 620 × 610 card centred at the HUD's fit, a 900 × 84 row or a 280 × 300 column beside it, at the fit too.</summary>
    [Theory]
    [InlineData(1280, 720, false)] // 16:9: no height to spare, a column at the side
    [InlineData(1024, 768, true)] // 4:3: a row under the card
    [InlineData(900, 700, true)]
    [InlineData(1440, 900, false)]
    [InlineData(2560, 1080, false)] // 21:9: the card fills the height
    [InlineData(1280, 1024, true)]
    public void A_note_beside_a_centred_card_stays_in_the_window_and_off_the_card(int w, int h, bool row)
    {
        // Geometric mean of the two ratios to 1280 × 720: 1024 × 768 gives √(0.8 × 1.067) ≈ 0.924,
        // so about 226 is left at each side, too little for a 259-wide column, but 102 below,
        // enough for a 78-high row and its gap of 11.
        float s = MathF.Sqrt(w / 1280f * (h / 720f));
        var size = new Vector2(620, 610) * s;
        var card = new ScreenRect((w - size.X) / 2, (h - size.Y) / 2, size.X, size.Y);
        var rowSize = new Vector2(900, 84) * s;
        var columnSize = new Vector2(280, 300) * s;
        foreach (bool above in new[] { false, true })
        {
            var spot = ScreenRoom.Beside(card, w, h, rowSize, columnSize, 12 * s, above, right: true, columnAt: 0.5f);
            Assert.Equal(row, spot.Row);
            var note = (spot.Row ? rowSize : columnSize) * spot.Scale;
            var box = new ScreenRect(spot.X, spot.Y, note.X, note.Y);
            Assert.True(box.X >= 0 && box.Y >= 0 && box.X + box.Width <= w && box.Y + box.Height <= h, $"{w}x{h}: {box} leaves the window");
            bool overlaps = box.X < card.X + card.Width && card.X < box.X + box.Width && box.Y < card.Y + card.Height && card.Y < box.Y + box.Height;
            Assert.False(overlaps, $"{w}x{h}: {box} covers the card {card}");
            Assert.True(spot.Scale >= ScreenRoom.LeastScale);
        }
    }

    [Fact]
    public void A_window_with_no_room_beside_the_card_puts_the_row_along_the_edge_shrunk_to_its_width()
    {
        var card = new ScreenRect(10, 10, 300, 220);
        var spot = ScreenRoom.Beside(card, 320, 240, new Vector2(900, 84), new Vector2(280, 300), 4, above: false, right: true, columnAt: 0.5f);
        Assert.True(spot.Row);
        // 312 / 900 ≈ 0.347 makes the row about 29 high, starting near y = 207; the card ends at
        // 230, so here the row does overlap it.
        Assert.Equal((320 - 8) / 900f, spot.Scale, 3);
        Assert.Equal(240 - 4 - 84 * spot.Scale, spot.Y, 3);
    }
}
