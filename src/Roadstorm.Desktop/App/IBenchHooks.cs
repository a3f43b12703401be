namespace Roadstorm.Desktop.App;

/// <summary>
/// The bench's hand in the window's loop, for the bench's own host of the game (bench/); the game
/// itself runs without one. The loop calls it at the start and end of each displayed frame and
/// before each simulation step; it may play, set the game clock's pace and end the loop.
/// </summary>
public interface IBenchHooks
{
    /// <summary>Whether the window opens without vsync, whatever the settings say.</summary>
    bool VSyncOff => false;

    /// <summary>Ends the loop at the next frame's start.</summary>
    bool Done { get; }

    /// <summary>Whether the loop holds this frame to the frame rate.</summary>
    bool Paced => true;

    /// <summary>Whether the bench plays the game itself, so the screen never rests.</summary>
    bool Plays => false;

    /// <summary>Right after the window's first picture (the title frame) was presented.</summary>
    void FirstFramePresented() { }

    /// <summary>At the start of a displayed frame, before input is read.</summary>
    void FrameStart() { }

    /// <summary>The seconds the game clock advances this frame, from the real ones.</summary>
    float FrameSeconds(float real) => real;

    /// <summary>Before each simulation step, of the attract demo or of the session.</summary>
    void BeforeStep(GameSession session, AttractMode attract) { }

    /// <summary>After the frame was presented, with the share of the window the 3D view was drawn at.</summary>
    void FrameEnd(GameSession session, float renderScale) { }
}
