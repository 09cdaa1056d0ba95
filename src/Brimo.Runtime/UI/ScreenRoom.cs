using System.Numerics;

namespace Brimo.Runtime.UI;

/// <summary>Where a box went: its top-left in window pixels, the share of its size it is drawn at, and which of its two shapes it takes.</summary>
public readonly record struct RoomSpot(float X, float Y, float Scale, bool Row);

/// <summary>
/// Finds room for a note (a strip, a toast) beside a card that must stay readable: a row under
/// or over the card where the window has the height, else a column at its side, drawn smaller as
/// far as that room asks. Everything is in window pixels.
/// </summary>
public static class ScreenRoom
{
    /// <summary>A column is drawn no smaller than this share of its size; below it the row goes along an edge instead.</summary>
    public const float LeastScale = 0.5f;

    /// <param name="card">The card to keep clear.</param>
    /// <param name="w">Window width.</param>
    /// <param name="h">Window height.</param>
    /// <param name="row">The note laid out in one row.</param>
    /// <param name="column">The note laid out as a column.</param>
    /// <param name="margin">Kept free round the note.</param>
    /// <param name="above">Try over the card before under it (and fall back to the top edge).</param>
    /// <param name="right">Try the card's right before its left.</param>
    /// <param name="columnAt">Where a column stands in the height: 0 at the top margin, 0.5 centred, 1 at the bottom.</param>
    public static RoomSpot Beside(ScreenRect card, float w, float h, Vector2 row, Vector2 column, float margin, bool above, bool right, float columnAt)
    {
        float roomBelow = h - (card.Y + card.Height), roomAbove = card.Y;
        if (row.X + 2 * margin <= w)
        {
            float first = above ? roomAbove : roomBelow, second = above ? roomBelow : roomAbove;
            if (first >= row.Y + 2 * margin) return RowAt(above, w, h, row, margin, 1);
            if (second >= row.Y + 2 * margin) return RowAt(!above, w, h, row, margin, 1);
        }
        float roomLeft = card.X, roomRight = w - (card.X + card.Width);
        float k1 = ColumnScale(right ? roomRight : roomLeft, h, column, margin);
        float k2 = ColumnScale(right ? roomLeft : roomRight, h, column, margin);
        bool useFirst = k1 >= 1 || k1 >= k2;
        float k = useFirst ? k1 : k2;
        bool onRight = useFirst == right;
        if (k >= LeastScale)
        {
            float room = onRight ? roomRight : roomLeft;
            float x0 = onRight ? card.X + card.Width : 0;
            float cw = column.X * k, ch = column.Y * k;
            float y = margin + (h - 2 * margin - ch) * Math.Clamp(columnAt, 0, 1);
            return new RoomSpot(x0 + (room - cw) / 2, y, k, false);
        }
        // Too cramped for either: along the edge, over the card's rim.
        return RowAt(above, w, h, row, margin, Math.Min(1, (w - 2 * margin) / Math.Max(1, row.X)));
    }

    /// <summary>A row of <paramref name="row"/> centred along the top or the bottom edge, drawn at <paramref name="k"/>.</summary>
    public static RoomSpot RowAt(bool top, float w, float h, Vector2 row, float margin, float k)
    {
        float x = (w - row.X * k) / 2;
        return new RoomSpot(x, top ? margin : h - margin - row.Y * k, k, true);
    }

    private static float ColumnScale(float room, float h, Vector2 column, float margin) =>
        Math.Min(1, Math.Min((room - 2 * margin) / Math.Max(1, column.X), (h - 2 * margin) / Math.Max(1, column.Y)));
}
