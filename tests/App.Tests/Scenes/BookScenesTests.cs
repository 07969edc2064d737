/*
 * Loads two scenes out of freshly built content and checks the objects that come out of them. The
 * fixture builds the content once for the class, while each test gets its own instance and so its
 * own headless world. Both tests register the component types, give the scene list a source, load
 * a scene by name, step a few frames and then query the world. The viewer comes from a plain
 * folder, the quiz from a product bundle.
 */
using Trailbook.Behaviours.Matching;
using Trailbook.Behaviours.Viewer;
using Trailbook.Engine.Bundles;
using Trailbook.Engine.Content;
using Trailbook.Engine.Core;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Physics;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;
using Trailbook.Startup;
using AnimationComponent = Trailbook.Engine.Animation.Animation;

namespace Trailbook.Tests.Scenes;

/// <summary>The welcome book's viewer and the quiz book's lesson as the content build delivers them.</summary>
[Collection(nameof(AppStaticsCollection))]
public sealed class BookScenesTests(BuiltTowerContent content) : IClassFixture<BuiltTowerContent>, IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // The dragged item is a static field and would outlive the host, so it is cleared before
        // the next test builds its world.
        DragHandeler.itemBeingDragged = null;
        _host.Dispose();
    }

    [Fact]
    public void The_built_in_viewer_sets_up_four_models_with_their_clips_standing_still_and_asks_for_landscape()
    {
        AppTypes.Register(_host.World);
        _host.World.Scenes.AddSource(new FolderContentSource(content.Report.BuiltInFolder));
        _host.World.Scenes.LoadScene("ostrel_welcome");
        _host.Step(5);

        var viewer = _host.World.FindObjectOfType<DemoController>()!;
        // Five names go with four models: the last entry is the prompt, not a model's name.
        Assert.Equal(["1. Ostrel Tower", "2. Bell Tower", "3. Balloon", "4. House", "Click to Select Model"], viewer.DemoModelName);
        Assert.True(viewer.Outline);
        Assert.Equal(
            [["Spin", "Explode"], ["Spin", "Ring"], ["Spin", "Drift"], ["Spin"]],
            viewer.DemoModel.Select(m => m.GetComponent<AnimationList>()!.AnimationClipName!));
        foreach (var model in viewer.DemoModel)
        {
            var parts = model.GetComponentsInChildren<MeshRenderer>();
            // Assert.All passes on an empty list, so this check keeps the next one from succeeding
            // on a model without parts.
            Assert.NotEmpty(parts);
            Assert.All(parts, p => Assert.True(p.GetComponent<BoxCollider>() is { isTrigger: true } && p.GetComponent<MouseSelect>() is not null));
            Assert.False(model.GetComponent<AnimationComponent>()!.IsPlaying);
        }
        Assert.Equal(ScreenOrientation.LandscapeLeft, _host.World.Screen.Orientation);
    }

    [Fact]
    public void The_quiz_bundle_holds_empty_slots_named_as_its_picture_cards_and_both_sounds()
    {
        AppTypes.Register(_host.World);
        SceneBundle.Load(_host.World.Scenes, Path.Combine(content.Report.ServerFolder, "data", "android_ostrel_quiz.data"));
        _host.World.Scenes.LoadScene("ostrel_quiz");
        _host.Step(2);

        var slots = _host.World.FindObjectsOfType<Slot>();
        // The order counts here as well as the names: slots and cards hold the same three names in
        // different sequences.
        Assert.Equal(["Roof", "Bell", "Spire"], slots.Select(s => s.Name));
        Assert.All(slots, s => Assert.True(s.item is null && s.correct?.clip is not null && s.error?.clip is not null));
        var cards = _host.World.FindObjectsOfType<DragHandeler>();
        Assert.Equal(["Bell", "Spire", "Roof"], cards.Select(c => c.Name));
        Assert.All(cards, c => Assert.True(c.GetComponent<CanvasGroup>() is not null && c.GetComponent<Image>()!.sprite is not null));
    }
}
