using Roadstorm.Desktop.Input;

namespace Roadstorm.Desktop.Ui;

/// <summary>
/// A click on one of a screen's controls: pressed and let go over the same control, read from the
/// frame's mouse events so one shorter than a frame still counts.
/// </summary>
public sealed class MouseClick
{
    public static readonly InputBinding Mouse = new(InputSource.Mouse, 0);

    /// <summary>The control the mouse went down on and is still held over, or -1.</summary>
    public int PressedId { get; private set; } = -1;

    /// <summary>True when this frame let the mouse go over the control it was pressed on.</summary>
    public bool Released(int id, ScreenRect rect, FrameInput frame)
    {
        var clicked = false;
        // Indexed: a foreach over the interface would allocate every frame.
        for (var i = 0; i < frame.Edges.Count; i++)
        {
            var edge = frame.Edges[i];
            if (edge.Input != Mouse) continue;
            if (edge.Down && rect.Contains(edge.Position)) PressedId = id;
            else if (!edge.Down && PressedId == id)
            {
                clicked |= rect.Contains(edge.Position);
                PressedId = -1;
            }
        }
        return clicked;
    }
}
