using Trailbook.AR;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tests.AR;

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

    /// <summary>A rig whose objects come from a scene file; the scene's "ARCamera" carries the AR camera component.</summary>
    public ArTestRig(string sceneJson)
    {
        Host = new HeadlessHost();
        Backend = new ScriptedTrackingBackend();
        Session = ArSession.Install(Host.World, Backend);
        Host.World.Scenes.Types.Register(typeof(RevealTrackable).Assembly);
        Host.World.Scenes.Types.Register(typeof(ImageTargetBehaviour).Assembly);
        Host.AddScene("ar", sceneJson);
        Host.World.Scenes.LoadScene("ar");
        ArCameraObject = Object("ARCamera");
        Camera = ArCameraObject.GetComponent<ArCamera>()!;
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
        target.trackableName = name;
        return target;
    }

    /// <summary>A drawable child, the page content that handlers show and hide.</summary>
    public MeshRenderer Model(SceneObject parent, string name = "Model", bool active = true)
    {
        var model = Host.CreateObject(name, parent.Transform);
        model.SetActive(active);
        return model.AddComponent<MeshRenderer>();
    }

    /// <summary>Any object of the active scene by name, active or not.</summary>
    public SceneObject Object(string name) => Host.World.Scenes.ActiveScene.AllObjects().Single(o => o.Name == name);

    /// <summary>Sets a page's status (null: out of view) and runs one frame.</summary>
    public void See(string page, TrackableStatus? status)
    {
        if (status is { } s)
        {
            Backend.Set(page, s);
        }
        else
        {
            Backend.Clear(page);
        }
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
