/*
 * Builds the world first, then the session on the scripted tracker, and the camera component last,
 * so that the camera joins a world whose session is already installed. Disposing the rig disposes
 * its host and nothing else.
 */
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tests.ar;

/// <summary>A headless world with an AR session on a scripted tracker and an "ARCamera" object.</summary>
internal sealed class ArTestRig : IDisposable
{
    public ArTestRig(bool ready = true)
    {
        Host = new HeadlessHost();
        Backend = new ScriptedTrackingBackend { IsReady = ready };
        Session = ArSession.Install(Host.World, Backend);
        ArCameraObject = Host.CreateObject("ARCamera");
        Camera = ArCameraObject.AddComponent<ArCamera>();
    }

    public HeadlessHost Host { get; }

    public ScriptedTrackingBackend Backend { get; }

    public ArSession Session { get; }

    public SceneObject ArCameraObject { get; }

    public ArCamera Camera { get; }

    public ImageTargetBehaviour Page(string name)
    {
        var page = Host.CreateObject(name);
        var target = page.AddComponent<ImageTargetBehaviour>();
        // The page object and its target carry the same name; the target gets it only once the
        // component is attached.
        target.trackableName = name;
        return target;
    }

    public void Dispose() => Host.Dispose();
}
