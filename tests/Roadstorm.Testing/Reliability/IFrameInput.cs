using Roadstorm.Hosting;

namespace Roadstorm.Testing.Reliability;

/// <summary>Something that plays: it gives the session its input before each frame.</summary>
public interface IFrameInput
{
    void BeforeFrame(GameSession session);
}
