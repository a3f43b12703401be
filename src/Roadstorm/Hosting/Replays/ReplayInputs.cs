namespace Roadstorm.Hosting;

/// <summary>What the player of a replay was doing at a frame: the steer and the pedals held, and a fire just pressed.</summary>
public readonly record struct InputsAt(float Steer, bool Accelerate, bool Brake, bool Fire);

/// <summary>
/// A replay's inputs laid out for looking up at any frame, for the theatre's input display: an
/// input with frame N acts in the frame after N, so at frame F everything before F has acted.
/// </summary>
public sealed class ReplayInputs
{
    /// <summary>A tap of Fire stays lit this many frames, long enough to be seen.</summary>
    public const int FireShownFrames = 12;

    private readonly List<(long Frame, float Value)> tilts = new();
    private readonly List<(long Frame, bool Held)> accelerate = new();
    private readonly List<(long Frame, bool Held)> brake = new();
    private readonly List<long> fires = new();

    public ReplayInputs(Replay replay)
    {
        foreach (var e in replay.Events)
        {
            var input = e.Input;
            switch (input.Kind)
            {
                case InputKind.Tilt:
                    tilts.Add((e.Frame, input.TiltValue));
                    break;
                case InputKind.Press or InputKind.Release when input.Control == RunControls.Accelerate:
                    accelerate.Add((e.Frame, input.Kind == InputKind.Press));
                    break;
                case InputKind.Press or InputKind.Release when input.Control == RunControls.Brake:
                    brake.Add((e.Frame, input.Kind == InputKind.Press));
                    break;
                case InputKind.Tap or InputKind.Press when input.Control == RunControls.Fire:
                    fires.Add(e.Frame);
                    break;
            }
        }
    }

    public InputsAt At(long frame)
    {
        var steer = Last(tilts, frame, 0f);
        var fire = LastBefore(fires, frame) is { } fired && frame - fired <= FireShownFrames;
        return new InputsAt(steer, Last(accelerate, frame, false), Last(brake, frame, false), fire);
    }

    // The value of the last change before the frame (a binary search: a steering player changes the tilt every frame).
    private static T Last<T>(List<(long Frame, T Value)> changes, long frame, T none)
    {
        int lo = 0, hi = changes.Count - 1, found = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (changes[mid].Frame < frame)
            {
                found = mid;
                lo = mid + 1;
            }
            else hi = mid - 1;
        }
        return found < 0 ? none : changes[found].Value;
    }

    private static long? LastBefore(List<long> frames, long frame)
    {
        int lo = 0, hi = frames.Count - 1, found = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (frames[mid] < frame)
            {
                found = mid;
                lo = mid + 1;
            }
            else hi = mid - 1;
        }
        return found < 0 ? null : frames[found];
    }
}
