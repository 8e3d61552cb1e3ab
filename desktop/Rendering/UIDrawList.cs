using System.Numerics;
using Raylib_cs;
using Snowline.Engine;
using EngineColor = Snowline.Engine.Color;

namespace Snowline.Desktop.Rendering;

/// <summary>
/// One frame of the UI as the raylib calls that draw it, with their arguments: it can be played
/// to the screen, or into a layer, and told apart from another frame's. Two lists that are the
/// same draw the same pixels.
/// </summary>
internal sealed class UIDrawList
{
    enum Kind : byte { Rect, TurnedRect, Rounded, RoundedLines, Lines, Sector, Circle, Text }

    struct Op
    {
        public Kind Kind;
        public float X, Y, W, H, A, B, C;
        public int Segments;
        public Raylib_cs.Color Color;
        public EngineColor TextColor;
        public string? Text;
        public TextAlign Align;
        public bool Bold, Shadow;
        public Veil Veil;

        public readonly bool Same(in Op o)
            => Kind == o.Kind && X == o.X && Y == o.Y && W == o.W && H == o.H && A == o.A && B == o.B && C == o.C && Segments == o.Segments
               && Color.R == o.Color.R && Color.G == o.Color.G && Color.B == o.Color.B && Color.A == o.Color.A
               && TextColor == o.TextColor && Veil == o.Veil && Align == o.Align && Bold == o.Bold && Shadow == o.Shadow
               && (ReferenceEquals(Text, o.Text) || string.Equals(Text, o.Text, StringComparison.Ordinal));
    }

    Op[] ops = new Op[128];
    int count;

    /// <summary>About how many pixels the list paints, overlaps counted each time (a text by its glyphs' boxes).</summary>
    public double Area { get; private set; }

    public int Count => count;

    /// <summary>What the calls recorded from now on are seen through (their colours are taken through it).</summary>
    public Veil Veil { get; set; }

    public void Clear()
    {
        count = 0;
        Area = 0;
    }

    ref Op Add(Kind kind, float x, float y, float w, float h, Raylib_cs.Color color)
    {
        if (count == ops.Length) Array.Resize(ref ops, ops.Length * 2);
        ref var op = ref ops[count++];
        op = new Op { Kind = kind, X = x, Y = y, W = w, H = h, Color = Veil.Over(color), Veil = Veil };
        Area += MathF.Abs(w * h);
        return ref op;
    }

    public void Rect(Rectangle r, Raylib_cs.Color color) => Add(Kind.Rect, r.X, r.Y, r.Width, r.Height, color);

    /// <summary>A rectangle turned by <paramref name="degrees"/> about its centre, which <paramref name="centred"/> gives in place of its corner.</summary>
    public void TurnedRect(Rectangle centred, float degrees, Raylib_cs.Color color) => Add(Kind.TurnedRect, centred.X, centred.Y, centred.Width, centred.Height, color).A = degrees;

    public void Rounded(Rectangle r, float roundness, int segments, Raylib_cs.Color color)
    {
        ref var op = ref Add(Kind.Rounded, r.X, r.Y, r.Width, r.Height, color);
        (op.A, op.Segments) = (roundness, segments);
    }

    public void RoundedLines(Rectangle r, float roundness, int segments, float width, Raylib_cs.Color color)
    {
        ref var op = ref Add(Kind.RoundedLines, r.X, r.Y, r.Width, r.Height, color);
        (op.A, op.B, op.Segments) = (roundness, width, segments);
        Area -= MathF.Abs(r.Width * r.Height) - 2 * width * (r.Width + r.Height);
    }

    public void Lines(Rectangle r, float width, Raylib_cs.Color color)
    {
        Add(Kind.Lines, r.X, r.Y, r.Width, r.Height, color).A = width;
        Area -= MathF.Abs(r.Width * r.Height) - 2 * width * (r.Width + r.Height);
    }

    public void Sector(Vector2 center, float radius, float from, float to, int segments, Raylib_cs.Color color)
    {
        ref var op = ref Add(Kind.Sector, center.X, center.Y, 0, 0, color);
        (op.A, op.B, op.C, op.Segments) = (radius, from, to, segments);
        Area += MathF.PI * radius * radius * MathF.Abs(to - from) / 360f;
    }

    public void Circle(Vector2 center, float radius, Raylib_cs.Color color)
    {
        Add(Kind.Circle, center.X, center.Y, 0, 0, color).A = radius;
        Area += MathF.PI * radius * radius;
    }

    /// <summary>One line of text, as <see cref="Fonts.DrawText"/> takes it.</summary>
    public void Text(string text, Vector2 at, float pixels, EngineColor color, TextAlign align, bool bold, bool shadow)
    {
        ref var op = ref Add(Kind.Text, at.X, at.Y, 0, 0, default);
        op.Color = default;
        (op.Text, op.A, op.TextColor, op.Align, op.Bold, op.Shadow) = (text, pixels, color, align, bold, shadow);
        Area += pixels * pixels * 0.6f * text.Length * (shadow ? 2 : 1);
    }

    public bool SameAs(UIDrawList other)
    {
        if (count != other.count) return false;
        for (int i = 0; i < count; i++)
            if (!ops[i].Same(in other.ops[i])) return false;
        return true;
    }

    public void Play(Fonts fonts)
    {
        for (int i = 0; i < count; i++)
        {
            ref readonly var op = ref ops[i];
            var r = new Rectangle(op.X, op.Y, op.W, op.H);
            switch (op.Kind)
            {
                case Kind.Rect: Raylib.DrawRectangleRec(r, op.Color); break;
                case Kind.TurnedRect:
                    Raylib.DrawRectanglePro(r, new Vector2(op.W / 2, op.H / 2), op.A, op.Color);
                    break;
                case Kind.Rounded: Raylib.DrawRectangleRounded(r, op.A, op.Segments, op.Color); break;
                case Kind.RoundedLines: Raylib.DrawRectangleRoundedLinesEx(r, op.A, op.Segments, op.B, op.Color); break;
                case Kind.Lines: Raylib.DrawRectangleLinesEx(r, op.A, op.Color); break;
                case Kind.Sector: Raylib.DrawCircleSector(new Vector2(op.X, op.Y), op.A, op.B, op.C, op.Segments, op.Color); break;
                case Kind.Circle: Raylib.DrawCircleV(new Vector2(op.X, op.Y), op.A, op.Color); break;
                case Kind.Text: fonts.DrawText(op.Text!, new Vector2(op.X, op.Y), op.A, op.TextColor, op.Align, op.Bold, op.Shadow, veil: op.Veil); break;
            }
        }
    }

    /// <summary>Whether call <paramref name="i"/> fills a box (rounded or not) in one colour, and that colour.</summary>
    public bool Fills(int i, out Raylib_cs.Color color)
    {
        color = ops[i].Color;
        return ops[i].Kind is Kind.Rect or Kind.Rounded;
    }

    /// <summary>
    /// Boxes round all that each call paints (its edges, outlines and shadows included), each with
    /// the call it is of: an outline gives the four sides of its ring, the rest one box.
    /// </summary>
    public void Boxes(Fonts fonts, List<(int Op, Rectangle Box)> into)
    {
        const float Edge = 2f;
        for (int i = 0; i < count; i++)
        {
            ref readonly var op = ref ops[i];
            switch (op.Kind)
            {
                case Kind.Lines:
                    Ring(i, Normal(op.X, op.Y, op.W, op.H), op.A + Edge, into);
                    break;
                case Kind.RoundedLines:
                {
                    // It lies outside the box; round a corner it reaches in as far as the rounding.
                    var box = Around(Normal(op.X, op.Y, op.W, op.H), op.B + Edge);
                    Ring(i, box, op.B + Edge + op.A * MathF.Min(box.Width, box.Height) / 2, into);
                    break;
                }
                default:
                    Rectangle b = op.Kind switch
                    {
                        Kind.Text => fonts.Box(op.Text!, new Vector2(op.X, op.Y), op.A, op.Align, op.Bold, op.Shadow),
                        Kind.TurnedRect => Around(new Rectangle(op.X, op.Y, 0, 0), 0.5f * MathF.Sqrt(op.W * op.W + op.H * op.H)),
                        Kind.Sector or Kind.Circle => Around(new Rectangle(op.X, op.Y, 0, 0), op.A),
                        _ => Normal(op.X, op.Y, op.W, op.H),
                    };
                    into.Add((i, Around(b, Edge)));
                    break;
            }
        }
    }

    // The sides of a box, as thick as given, inwards from its edge.
    static void Ring(int op, Rectangle r, float thick, List<(int, Rectangle)> into)
    {
        thick = MathF.Min(thick, MathF.Min(r.Width, r.Height) / 2);
        into.Add((op, r with { Height = thick }));
        into.Add((op, r with { Y = r.Y + r.Height - thick, Height = thick }));
        into.Add((op, new Rectangle(r.X, r.Y + thick, thick, r.Height - 2 * thick)));
        into.Add((op, new Rectangle(r.X + r.Width - thick, r.Y + thick, thick, r.Height - 2 * thick)));
    }

    static Rectangle Normal(float x, float y, float w, float h) => new(MathF.Min(x, x + w), MathF.Min(y, y + h), MathF.Abs(w), MathF.Abs(h));

    static Rectangle Around(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
}
