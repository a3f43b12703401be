using Roadstorm.Hosting;

namespace Roadstorm.Soak;

/// <summary>Something that plays: it gives the session its input before each frame.</summary>
public interface IFrameInput
{
    void BeforeFrame(GameSession session);
}
