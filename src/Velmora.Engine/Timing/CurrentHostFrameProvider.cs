using R3;
using Velmora.Engine.Hosting;

namespace Velmora.Engine.Timing;

/// <summary>R3's default frame provider: the once-a-frame provider of the host the calling code runs under.</summary>
internal sealed class CurrentHostFrameProvider : FrameProvider
{
    public override long GetFrameCount() => Loop.GetFrameCount();

    public override void Register(IFrameRunnerWorkItem callback) => Loop.Register(callback);

    private static LoopFrameProvider Loop => (EngineHost.Current ?? throw NoHost()).FrameProvider;

    private static InvalidOperationException NoHost() =>
        new("A frame-driven stream without its own frame provider needs a running engine host.");
}
