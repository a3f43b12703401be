using Roadstorm.Desktop.Input;

namespace Roadstorm.Desktop.Tests;

/// <summary>Which of the X server's raw events end a resting loop's sleep.</summary>
public class InputWakeTests
{
    [Theory]
    // raw event type, keys wake, pointer wakes, expected
    [InlineData(X11RawInput.RawKeyPress, true, false, true)]
    [InlineData(X11RawInput.RawKeyRelease, true, false, true)]
    [InlineData(X11RawInput.RawKeyPress, false, true, false)]
    [InlineData(X11RawInput.RawMotion, false, true, true)]
    [InlineData(X11RawInput.RawButtonPress, false, true, true)]
    [InlineData(X11RawInput.RawButtonRelease, false, true, true)]
    // The pointer over another program's window, or the game without the focus: nothing wakes.
    [InlineData(X11RawInput.RawMotion, true, false, false)]
    [InlineData(X11RawInput.RawButtonPress, true, false, false)]
    [InlineData(X11RawInput.RawKeyPress, false, false, false)]
    // Types the connection never asked for.
    [InlineData(0, true, true, false)]
    [InlineData(18, true, true, false)]
    public void Keys_wake_with_the_focus_and_the_pointer_over_the_window(int rawType, bool keys, bool pointer, bool wakes) =>
        Assert.Equal(wakes, X11RawInput.Wakes(rawType, new InputWake(keys, pointer)));
}
