/*
 * Draws each picture onto a canvas the caller supplies, in fixed pixel coordinates, so the canvas
 * must have the size the drawing assumes. Shapes gives the distance functions, Paint or a flat
 * colour fills them, and Canvas.Draw blends each layer over the ones before, so the order of calls
 * is the stacking order: shadow, grown outline, fill, details. Scatter and shade variation come
 * from Paint.Grain with fixed seeds.
 */
using static Content.Art.Shapes;

namespace Content.Art;

/// <summary>The drawings of the game's art: map tiles, the unit, coins, enemies, traps, UI panels and buttons, digits and the prize wheel.</summary>
internal static class Pictures
{
    private static readonly Rgba Ink = Rgba.Hex(0x1E1E2A);
    private static readonly Rgba Shadow = new(0, 0, 0, 0.3f);

    // Map tiles, 64 x 64: every pattern repeats on the tile's size, so neighbouring tiles meet without seams.

    public static void Grass(Canvas c)
    {
        c.Fill((x, y) => Rgba.Lerp(Rgba.Hex(0x3E9B45), Rgba.Hex(0x58B85E), Paint.Grain((int)x, (int)y, 1)));
        for (int k = 0; k < 14; k++)
        {
            // Roots fall in x 6 to 58 and y 10 to 58. With tips up to 3 px sideways and 7 px up,
            // no blade crosses the tile's edge, where it would be cut off and show a seam.
            float x = 6 + Paint.Grain(k, 0, 2) * 52, y = 10 + Paint.Grain(k, 1, 2) * 48;
            c.Draw(Union(Segment(x, y, x - 3, y - 6, 1.5f), Segment(x, y, x + 2, y - 7, 1.5f)), Rgba.Hex(0x2D7A33));
        }
    }

    public static void Sand(Canvas c)
    {
        c.Fill((x, y) => Rgba.Lerp(Rgba.Hex(0xCFAE6E), Rgba.Hex(0xE0C488), Paint.Grain((int)x, (int)y, 3)));
        for (int k = 0; k < 6; k++)
        {
            float x = 8 + Paint.Grain(k, 0, 4) * 48, y = 8 + Paint.Grain(k, 1, 4) * 48, r = 1.5f + Paint.Grain(k, 2, 4) * 2;
            c.Draw(Circle(x, y, r), Rgba.Hex(0x9C8660));
        }
    }

    public static void Stone(Canvas c)
    {
        c.Fill((_, _) => Rgba.Hex(0x5E626B));
        for (int row = 0; row < 4; row++)
        for (int col = 0; col < 4; col++)
        {
            // Grain minus 0.5, times 0.3, shifts a face by at most 0.15 towards white or black. A
            // 14 px stone in a 16 px cell leaves 1 px on each side, so joints are 2 px wide across
            // tile edges too.
            var face = Rgba.Hex(0x8A8F98).Shade((Paint.Grain(col, row, 5) - 0.5f) * 0.3f);
            c.Draw(RoundedBox(col * 16 + 8, row * 16 + 8, 7, 7, 3), Paint.Vertical(face.Shade(0.15f), face.Shade(-0.1f), row * 16, row * 16 + 16));
        }
    }

    public static void Wall(Canvas c)
    {
        c.Fill((_, _) => Rgba.Hex(0x4A3B36));
        for (int row = 0; row < 4; row++)
        for (int col = -1; col < 2; col++)
        {
            // Odd rows move by half a brick: row 1 has left edges at -16, 16 and 48. Starting at
            // column -1 fills the first 16 px of those rows, and the canvas cuts off what lies
            // outside.
            float left = col * 32 + (row % 2) * 16;
            var face = Rgba.Hex(0xA5523A).Shade((Paint.Grain(col + 1, row, 6) - 0.5f) * 0.25f);
            c.Draw(RoundedBox(left + 16, row * 16 + 8, 14.5f, 6.5f, 1.5f), Paint.Vertical(face.Shade(0.12f), face.Shade(-0.12f), row * 16, row * 16 + 16));
        }
    }

    public static void Water(Canvas c)
    {
        var deep = Rgba.Hex(0x1F5FA8);
        var light = Rgba.Hex(0x4F9BE0);
        c.Fill((x, y) =>
        {
            // Two waves fit across 64 px and the sine that bends them fits once down the tile, so
            // opposite edges agree; both counts must stay whole numbers. At x = 8, y = 0 the
            // bracket is 0.25, the sine 1 and wave 1.
            double wave = Math.Sin(2 * Math.PI * (x / 64 * 2 + Math.Sin(2 * Math.PI * y / 64) * 0.25)) * 0.5 + 0.5;
            return Rgba.Lerp(deep, light, (float)(wave * 0.6 + Paint.Grain((int)x, (int)y, 7) * 0.15));
        });
    }

    // Sprites.

    public static void Unit(Canvas c)
    {
        c.Draw(Ellipse(32, 56, 18, 5), Shadow);
        var body = Circle(32, 32, 20);
        c.Draw(Grow(body, 2.5f), Ink);
        c.Draw(body, Paint.Radial(Rgba.Hex(0x8FD3FF), Rgba.Hex(0x2F74C8), 25, 24, 28));
        foreach (float eye in (float[])[25, 39])
        {
            c.Draw(Circle(eye, 28, 5), Rgba.Hex(0xFFFFFF));
            c.Draw(Circle(eye + 1, 29, 2.5f), Ink);
        }
        c.Draw(Segment(27, 40, 37, 40, 2), Ink);
    }

    public static void Enemy(Canvas c)
    {
        c.Draw(Ellipse(32, 57, 18, 5), Shadow);
        var spikes = Star(32, 34, 16, 25, 10);
        c.Draw(Grow(spikes, 2), Ink);
        c.Draw(spikes, Rgba.Hex(0x8E1B1B));
        c.Draw(Circle(32, 34, 17), Paint.Radial(Rgba.Hex(0xFF7A6B), Rgba.Hex(0xC62828), 27, 27, 22));
        foreach (var (eye, brow) in new[] { (25f, 1f), (39f, -1f) })
        {
            c.Draw(Circle(eye, 33, 4.5f), Rgba.Hex(0xFFF3C4));
            c.Draw(Circle(eye, 34, 2.2f), Ink);
            // The sign in brow mirrors the stroke: the left one runs from (20, 25) to (29, 29),
            // the right one from (44, 25) to (35, 29), so both slope down towards the middle.
            c.Draw(Segment(eye - 5 * brow, 25, eye + 4 * brow, 29, 2.5f), Ink);
        }
        c.Draw(Segment(26, 44, 38, 44, 2.5f), Ink);
    }

    public static void Trap(Canvas c)
    {
        var plate = RoundedBox(32, 48, 27, 9, 4);
        c.Draw(Grow(plate, 2), Ink);
        c.Draw(plate, Paint.Vertical(Rgba.Hex(0x9AA3AE), Rgba.Hex(0x5B636E), 39, 57));
        for (int k = 0; k < 4; k++)
        {
            float x = 14 + k * 12;
            var spike = Polygon(x - 5, 42, x + 5, 42, x, 12);
            c.Draw(Grow(spike, 1.5f), Ink);
            c.Draw(spike, Paint.Vertical(Rgba.Hex(0xFFFFFF), Rgba.Hex(0xA8B0BA), 12, 42));
        }
    }

    public static void Coin(Canvas c)
    {
        c.Draw(Circle(16, 16, 15), Rgba.Hex(0x9A6B00));
        c.Draw(Circle(16, 16, 13.5f), Paint.Radial(Rgba.Hex(0xFFF0A0), Rgba.Hex(0xF0B400), 12, 11, 18));
        c.Draw(Ring(16, 16, 9, 1.5f), Rgba.Hex(0xC98F00));
        c.Draw(Ellipse(11.5f, 10, 3.5f, 2), new Rgba(1, 1, 1, 0.7f));
    }

    /// <summary>A soft white spot, to lay under pickups for the bloom to catch.</summary>
    public static void Glow(Canvas c) =>
        c.Draw(Circle(32, 32, 31), Paint.Radial(new Rgba(1, 1, 0.9f, 1), new Rgba(1, 1, 0.9f, 0), 32, 32, 31));

    // UI.

    public static void Background(Canvas c)
    {
        c.Fill(Paint.Vertical(Rgba.Hex(0x16213E), Rgba.Hex(0x3C5A99), 0, 256));
        for (int k = 0; k < 5; k++)
        {
            float x = Paint.Grain(k, 0, 8) * 256, y = Paint.Grain(k, 1, 8) * 256, r = 20 + Paint.Grain(k, 2, 8) * 40;
            // The paint reaches alpha 0 at the circle's own radius, so the spot fades out without
            // a visible rim.
            c.Draw(Circle(x, y, r), Paint.Radial(new Rgba(1, 1, 1, 0.12f), new Rgba(1, 1, 1, 0), x, y, r));
        }
    }

    public static void Panel(Canvas c)
    {
        c.Draw(RoundedBox(128, 83, 124, 75, 18), Shadow);
        c.Draw(RoundedBox(128, 79, 124, 75, 18), Rgba.Hex(0x1C2A4A));
        c.Draw(RoundedBox(128, 79, 119, 70, 14), Paint.Vertical(Rgba.Hex(0x3E568C), Rgba.Hex(0x24345C), 9, 149));
    }

    public static void Button(Canvas c) => DrawButton(c, pressed: false);

    public static void ButtonPressed(Canvas c) => DrawButton(c, pressed: true);

    private static void DrawButton(Canvas c, bool pressed)
    {
        // The dark base stays at y 8 to 62 while the face moves: raised, it ends at 56 and leaves
        // a 6 px lip; pressed, it ends at 60 and leaves 2.
        float y = pressed ? 34 : 30;
        var face = pressed ? Rgba.Hex(0xE58A2E) : Rgba.Hex(0xFFA940);
        c.Draw(RoundedBox(96, 35, 92, 27, 14), Rgba.Hex(0x8A3B00));
        c.Draw(RoundedBox(96, y, 92, 26, 14), Paint.Vertical(face.Shade(0.25f), face.Shade(-0.1f), y - 26, y + 26));
        c.Draw(RoundedBox(96, y - 14, 80, 6, 6), new Rgba(1, 1, 1, pressed ? 0.15f : 0.3f));
    }

    /// <summary>Which of the seven segments (a to g: top, upper right, lower right, bottom, lower left, upper left, middle) each digit lights.</summary>
    private static readonly string[] Segments = ["abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg"];

    /// <summary>Digit <paramref name="digit"/> on a 32 x 48 picture: round white strokes with a dark outline, readable on any ground.</summary>
    public static void Digit(Canvas c, int digit)
    {
        // Strokes reach 3 px past these lines and the outline 2 more, so a figure spans at most x
        // 3 to 29 and y 2 to 46.
        const float left = 8, right = 24, top = 7, middle = 24, bottom = 41;
        var strokes = Segments[digit].Select(s => s switch
        {
            'a' => Segment(left, top, right, top, 6),
            'b' => Segment(right, top, right, middle, 6),
            'c' => Segment(right, middle, right, bottom, 6),
            'd' => Segment(left, bottom, right, bottom, 6),
            'e' => Segment(left, middle, left, bottom, 6),
            'f' => Segment(left, top, left, middle, 6),
            _ => Segment(left, middle, right, middle, 6),
        }).ToArray();
        // A zero is an oval ring: the six segments around would make a box, which reads as a missing letter.
        Func<float, float, float> ring = (x, y) => MathF.Abs(RoundedBox(16, 24, right - 16, middle - top, right - 16)(x, y)) - 3;
        // The ring is the absolute distance to a box's edge less 3, a band 6 px wide like the
        // strokes. Growing it widens the band inwards too, so the hole gets an outline as well.
        var shape = digit == 0 ? ring : Union(strokes);
        c.Draw(Grow(shape, 2), Ink);
        c.Draw(shape, Paint.Vertical(Rgba.Hex(0xFFFFFF), Rgba.Hex(0xFFE08A), top, bottom));
    }

    /// <summary>
    /// Wheel indexes its eight colours up to WheelSlots - 1, so a larger count needs more colours
    /// there.
    /// </summary>
    public const int WheelSlots = 8;

    /// <summary>The prize wheel, 512 x 512: slot i is centred at i x 45 degrees clockwise from the top.</summary>
    public static void Wheel(Canvas c)
    {
        uint[] colours = [0xE8504A, 0xF5A623, 0xF8E71C, 0x7ED321, 0x4AC7E8, 0x4A7BE8, 0x9B59D0, 0xE84A9B];
        const float centre = 256, slice = 360f / WheelSlots;
        c.Draw(Circle(centre, centre, 252), Rgba.Hex(0x5A3A10));
        c.Draw(Circle(centre, centre, 244), Paint.Radial(Rgba.Hex(0xFFE27A), Rgba.Hex(0xD9A020), centre, centre, 244));
        c.Draw(Circle(centre, centre, 230), (x, y) =>
        {
            // Atan2 with these arguments is 0 at the top and grows clockwise, from -180 to 180.
            // Adding 360 makes it positive, and half a slice centres slot 0 on the top. Straight
            // right is 90, which becomes 112.5, and 112.5 / 45 = 2.5 gives slot 2.
            double degrees = (Math.Atan2(x - centre, centre - y) * 180 / Math.PI + 360 + slice / 2) % 360;
            var colour = Rgba.Hex(colours[(int)(degrees / slice) % WheelSlots]);
            return colour.Shade(-Shapes.Length(x - centre, y - centre) / 230 * 0.25f);
        });
        for (int k = 0; k < WheelSlots; k++)
        {
            // The extra half slot puts dividers on the slot boundaries, the first at 22.5 degrees;
            // dy is negated because y grows downwards.
            double angle = (k + 0.5) * slice * Math.PI / 180;
            float dx = (float)Math.Sin(angle), dy = -(float)Math.Cos(angle);
            c.Draw(Segment(centre, centre, centre + dx * 230, centre + dy * 230, 4), Rgba.Hex(0x5A3A10));
            c.Draw(Circle(centre + dx * 237, centre + dy * 237, 5), Rgba.Hex(0xFFF6D0));
        }
        c.Draw(Circle(centre, centre, 34), Rgba.Hex(0x5A3A10));
        c.Draw(Circle(centre, centre, 30), Paint.Radial(Rgba.Hex(0xFFF0A0), Rgba.Hex(0xD9A020), centre - 8, centre - 8, 40));
    }

    /// <summary>The wheel's pointer, 48 x 64, pointing down at the slot that won.</summary>
    public static void WheelPointer(Canvas c)
    {
        // Merging the triangle and the disc first gives them one shared outline and one gradient,
        // from the disc's top at y 2 to the tip at 60.
        var pointer = Union(Polygon(8, 14, 40, 14, 24, 60), Circle(24, 16, 14));
        c.Draw(Grow(pointer, 2.5f), Ink);
        c.Draw(pointer, Paint.Vertical(Rgba.Hex(0xFF6B5B), Rgba.Hex(0xB71C1C), 2, 60));
        c.Draw(Circle(24, 16, 5), Rgba.Hex(0xFFF6D0));
    }
}
