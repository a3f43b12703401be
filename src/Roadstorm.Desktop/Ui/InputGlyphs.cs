/*
 * Paints one input binding per call as a small picture whose measures are mostly shares of the
 * requested height. Draw asks Width for the box, then picks a painter by the binding's source:
 * Keycap for keys, Face, Dpad or Tab for pad buttons, Tab or Stick for pad axes. IsFace, IsDpad
 * and IsTrigger steer both Width and Draw, so a change to one of them alters the reserved room and
 * the picture together. Labels come from InputNames, which keeps the pictures and the written
 * names alike. No state is kept between calls, but raylib must be in the middle of drawing a
 * frame.
 */
using Raylib_cs;
using Roadstorm.Desktop.Input;

namespace Roadstorm.Desktop.Ui;

/// <summary>
/// Draws an input as players know it: a keycap with its key, a pad's face button in its family's
/// look (Xbox letters in their colours, PlayStation's four shapes, Nintendo's letters, a generic
/// pad's diamond with the pressed one lit), shoulder buttons and triggers as their labelled tabs,
/// the D-pad as a cross and a stick as a ring.
/// </summary>
public sealed class InputGlyphs(TextPainter text)
{
    /// <summary>
    /// Keys are light with dark lettering and pad glyphs dark with a light rim, so the two devices
    /// differ at a glance.
    /// </summary>
    private static readonly Color KeyFace = new(232, 235, 242, 255);
    private static readonly Color KeyEdge = new(120, 126, 140, 255);
    private static readonly Color KeyText = new(22, 26, 36, 255);
    private static readonly Color PadFace = new(28, 32, 44, 255);
    private static readonly Color PadRim = new(200, 206, 220, 255);

    /// <summary>How wide the glyph of an input is at a height.</summary>
    public float Width(InputBinding input, PadFamily family, float height) => input.Source switch
    {
        InputSource.Key => MathF.Max(height, text.Measure(InputNames.Of(input, family), LabelSize(height)).X + height * 0.6f),
        InputSource.PadButton when IsFace((GamepadButton)input.Code) || IsDpad((GamepadButton)input.Code) => height,
        InputSource.PadAxis when !IsTrigger(input) => height * 1.9f,
        _ => MathF.Max(height * 1.5f, text.Measure(InputNames.Of(input, family), LabelSize(height)).X + height * 0.6f),
    };

    /// <summary>Draws the glyph with its left edge at <paramref name="x"/> and its middle at <paramref name="midY"/>; returns its width.</summary>
    public float Draw(InputBinding input, PadFamily family, float x, float midY, float height)
    {
        // The same Width a caller can use to lay out a row beforehand, so the measured and the
        // drawn glyph take equal room.
        var width = Width(input, family, height);
        var box = new ScreenRect(x, midY - height / 2, width, height);
        switch (input.Source)
        {
            case InputSource.Key:
                Keycap(box, InputNames.Of(input, family));
                break;
            case InputSource.PadButton:
                // Code holds the raylib button value here, while for an axis it packs the axis and
                // its direction.
                var button = (GamepadButton)input.Code;
                if (IsFace(button)) Face(box, button, family);
                else if (IsDpad(button)) Dpad(box, button);
                else Tab(box, InputNames.Of(input, family));
                break;
            case InputSource.PadAxis:
                // Triggers arrive as axes but are drawn as tabs, since Stick would take one for a
                // vertical stick movement.
                if (IsTrigger(input)) Tab(box, InputNames.Of(input, family));
                else Stick(box, input);
                break;
        }
        return width;
    }

    /// <summary>
    /// Only a text scale above 1 is divided out; a smaller one counts as 1. A height of 40 asks for
    /// 23.2 at scale 1 and 11.6 at scale 2.
    /// </summary>
    private float LabelSize(float height) => height * 0.58f / MathF.Max(text.TextScale, 1f);

    /// <summary>
    /// The edge colour fills the whole box and the face covers its top 90%, so at height 40 a strip
    /// of 4 stays visible below as the key's side. The label is centred on the face and not on the
    /// box, or it would sit too low.
    /// </summary>
    private void Keycap(ScreenRect box, string label)
    {
        var radius = box.Height * 0.22f;
        UiRenderer.DrawRounded(box, radius, KeyEdge);
        UiRenderer.DrawRounded(box with { Height = box.Height * 0.9f }, radius, KeyFace);
        text.Draw(label, box with { Height = box.Height * 0.9f }, LabelSize(box.Height), TextAlign.Center, KeyText, false);
    }

    private void Tab(ScreenRect box, string label)
    {
        UiRenderer.DrawRounded(box, box.Height * 0.45f, PadFace);
        // raylib takes the roundness as a share of half the shorter side. Tabs are at least 1.5
        // times as wide as high, so 0.9 gives a radius of 0.45 of the height, the same as the fill
        // above; change the two together.
        Raylib.DrawRectangleRoundedLinesEx(UiRenderer.Rect(box), 0.9f, 8, MathF.Max(1f, box.Height * 0.06f), PadRim);
        text.Draw(label, box, LabelSize(box.Height), TextAlign.Center, Color.White, false);
    }

    /// <summary>
    /// Expects one of the four face buttons and a square box, which Width gives them. The disc goes
    /// down first, then the rim inside its edge, then the family's mark on top.
    /// </summary>
    private void Face(ScreenRect box, GamepadButton button, PadFamily family)
    {
        var centre = box.Center;
        var r = box.Height / 2;
        Raylib.DrawCircleV(centre, r, PadFace);
        Raylib.DrawRing(centre, r - MathF.Max(1f, r * 0.12f), r, 0, 360, 24, PadRim);
        switch (family)
        {
            case PadFamily.PlayStation:
                Shape(centre, r * 0.5f, button);
                break;
            case PadFamily.Generic:
                Diamond(centre, r, button);
                break;
            default:
                // Xbox alone colours its letters; other families that reach this arm get white
                // ones.
                var color = family == PadFamily.Xbox ? XboxColor(button) : Color.White;
                text.Draw(InputNames.Button(button, family), box, LabelSize(box.Height), TextAlign.Center, color, false);
                break;
        }
    }

    /// <summary>
    /// The last arm stands for the top button, the only face button left after the three named
    /// ones.
    /// </summary>
    private static Color XboxColor(GamepadButton button) => button switch
    {
        GamepadButton.RightFaceDown => new Color(96, 200, 70, 255),
        GamepadButton.RightFaceRight => new Color(236, 76, 64, 255),
        GamepadButton.RightFaceLeft => new Color(64, 140, 240, 255),
        _ => new Color(246, 196, 40, 255),
    };

    // PlayStation's cross, circle, square and triangle, each in its colour.
    private static void Shape(Vector2 c, float s, GamepadButton button)
    {
        // Here s is half the mark's size. At a glyph height of 40 it is 10 and the stroke is 3.2;
        // the floor of 2 keeps small glyphs readable.
        var thick = MathF.Max(2f, s * 0.32f);
        switch (button)
        {
            case GamepadButton.RightFaceDown:
                var blue = new Color(124, 178, 240, 255);
                Raylib.DrawLineEx(c + new Vector2(-s, -s), c + new Vector2(s, s), thick, blue);
                Raylib.DrawLineEx(c + new Vector2(-s, s), c + new Vector2(s, -s), thick, blue);
                break;
            case GamepadButton.RightFaceRight:
                // The stroke straddles the radius s, from 8.4 to 11.6 when s is 10, so the circle
                // looks as large as the other marks.
                Raylib.DrawRing(c, s - thick / 2, s + thick / 2, 0, 360, 24, new Color(255, 96, 96, 255));
                break;
            case GamepadButton.RightFaceLeft:
                Raylib.DrawRectangleLinesEx(new Rectangle(c.X - s, c.Y - s, s * 2, s * 2), thick * 0.8f, new Color(250, 120, 220, 255));
                break;
            default:
                // The top button's triangle. Screen Y grows downwards, so the negative offset is
                // the tip and the positive ones the base.
                var green = new Color(70, 224, 170, 255);
                var top = c + new Vector2(0, -s * 1.05f);
                var left = c + new Vector2(-s, s * 0.75f);
                var right = c + new Vector2(s, s * 0.75f);
                Raylib.DrawLineEx(top, left, thick * 0.8f, green);
                Raylib.DrawLineEx(left, right, thick * 0.8f, green);
                Raylib.DrawLineEx(right, top, thick * 0.8f, green);
                break;
        }
    }

    // A generic pad: four dots where the face buttons are, the one meant lit.
    private static void Diamond(Vector2 c, float r, GamepadButton button)
    {
        // With r at 20 the dots sit 9 from the centre with a radius of 4, and the lit one grows to
        // 5.2. It then reaches 14.2, still inside the rim and clear of its neighbours.
        var d = r * 0.45f;
        var dot = r * 0.2f;
        (GamepadButton B, Vector2 At)[] dots =
        [
            (GamepadButton.RightFaceUp, new(0, -d)), (GamepadButton.RightFaceDown, new(0, d)),
            (GamepadButton.RightFaceLeft, new(-d, 0)), (GamepadButton.RightFaceRight, new(d, 0)),
        ];
        foreach (var (b, at) in dots)
            Raylib.DrawCircleV(c + at, b == button ? dot * 1.3f : dot, b == button ? Color.White : new Color(110, 116, 130, 255));
    }

    private static void Dpad(ScreenRect box, GamepadButton button)
    {
        // At height 40 the bars are 12 thick and reach 19.2 from the centre. Both are filled
        // before either is outlined, because the second fill would otherwise wipe out part of the
        // first outline.
        var c = box.Center;
        var arm = box.Height * 0.3f;
        var len = box.Height * 0.48f;
        var dim = new Color(110, 116, 130, 255);
        Raylib.DrawRectangleRec(new Rectangle(c.X - arm / 2, c.Y - len, arm, len * 2), PadFace);
        Raylib.DrawRectangleRec(new Rectangle(c.X - len, c.Y - arm / 2, len * 2, arm), PadFace);
        Raylib.DrawRectangleLinesEx(new Rectangle(c.X - arm / 2, c.Y - len, arm, len * 2), 1f, dim);
        Raylib.DrawRectangleLinesEx(new Rectangle(c.X - len, c.Y - arm / 2, len * 2, arm), 1f, dim);
        // The lit part runs from the arm's tip to the edge of the centre square, 19.2 - 6 = 13.2
        // long at height 40, so the centre stays dark. The last arm is the right button, as Draw
        // sends only D-pad buttons here.
        var lit = button switch
        {
            GamepadButton.LeftFaceUp => new Rectangle(c.X - arm / 2, c.Y - len, arm, len - arm / 2),
            GamepadButton.LeftFaceDown => new Rectangle(c.X - arm / 2, c.Y + arm / 2, arm, len - arm / 2),
            GamepadButton.LeftFaceLeft => new Rectangle(c.X - len, c.Y - arm / 2, len - arm / 2, arm),
            _ => new Rectangle(c.X + arm / 2, c.Y - arm / 2, len - arm / 2, arm),
        };
        Raylib.DrawRectangleRec(lit, Color.White);
    }

    // A stick: a ring with its side's letter, and an arrow for the way it is pushed.
    private void Stick(ScreenRect box, InputBinding input)
    {
        // An axis code is the axis times two, plus one for the positive direction: 3 is axis 1
        // (LeftY) pushed positive, which is down. InputNames.Of unpacks it the same way, so both
        // must follow any change to the packing.
        var axis = (GamepadAxis)(input.Code / 2);
        var positive = input.Code % 2 == 1;
        // Width gives a stick 1.9 times the height: the ring takes a square on the left and the
        // arrow the remaining 0.9.
        var ring = box with { Width = box.Height };
        var c = ring.Center;
        var r = box.Height / 2;
        Raylib.DrawCircleV(c, r, PadFace);
        Raylib.DrawRing(c, r * 0.62f, r * 0.78f, 0, 360, 24, PadRim);
        text.Draw(axis is GamepadAxis.LeftX or GamepadAxis.LeftY ? "L" : "R", ring, LabelSize(box.Height), TextAlign.Center, Color.White, false);
        // Triggers never get here, so an axis that is not X is a Y axis, whose positive direction
        // points down.
        var arrow = axis is GamepadAxis.LeftX or GamepadAxis.RightX ? (positive ? "→" : "←") : (positive ? "↓" : "↑");
        text.Draw(arrow, new ScreenRect(ring.X + ring.Width, box.Y, box.Width - ring.Width, box.Height), LabelSize(box.Height), TextAlign.Center, Color.White, true);
    }

    private static bool IsFace(GamepadButton b) => b is GamepadButton.RightFaceDown or GamepadButton.RightFaceRight or GamepadButton.RightFaceLeft or GamepadButton.RightFaceUp;
    private static bool IsDpad(GamepadButton b) => b is GamepadButton.LeftFaceUp or GamepadButton.LeftFaceDown or GamepadButton.LeftFaceLeft or GamepadButton.LeftFaceRight;
    /// <summary>
    /// The source is tested first because the code of a key or button is no packed axis and could
    /// halve to a trigger's value by chance.
    /// </summary>
    private static bool IsTrigger(InputBinding input) => input.Source == InputSource.PadAxis && (GamepadAxis)(input.Code / 2) is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;
}
