using Trailbook.Engine.Hosting;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tests.Scenes;

/// <summary>A headless host whose AR session runs on a tracker the test sets, with the app's statics fresh before and after.</summary>
internal sealed class ScriptedArHost : IDisposable
{
    public ScriptedArHost()
    {
        AppStatics.Reset();
        ArSession.Install(Host.World, Backend);
    }

    public HeadlessHost Host { get; } = new();

    public ScriptedTrackingBackend Backend { get; } = new();

    public void Dispose()
    {
        Host.Dispose();
        AppStatics.Reset();
    }
}
