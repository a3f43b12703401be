namespace Roadstorm.Desktop.Input;

/// <summary>Whether the player touched anything this frame (ends the attract demo).</summary>
public static class ActivityWatch
{
    public static bool AnyInput(FrameInput frame) => frame.Edges.Count > 0 || frame.PointerMoved;
}
