/*
 * Checks that a slash-separated path matches an object by its own name and by ancestors in the
 * written order, against one fixed chain of five nested objects.
 */
using Trailbook.Engine.Hosting;
using Trailbook.Scripting;

namespace Trailbook.Tests.Scripting;

public sealed class ObjectPathTests
{
    [Theory]
    [InlineData("buttonSave_", true)]
    [InlineData("2/buttonSave_", true)]
    [InlineData("Page/2/buttonSave_", true)]
    [InlineData("Page/Slot/buttonSave_", true)]
    [InlineData("3/buttonSave_", false)]
    [InlineData("Slot/2/buttonSave_", false)]
    [InlineData("2/buttonPlay_", false)]
    public void A_path_names_the_object_with_its_ancestors_in_order_at_any_depth(string path, bool matches)
    {
        using var host = new HeadlessHost();
        var page = host.CreateObject("Page");
        var two = host.CreateObject("2", page.Transform);
        var slot = host.CreateObject("Slot", two.Transform);
        // Buttons appears in no path, so a matching path that names an ancestor has to skip at
        // least this level.
        var button = host.CreateObject("buttonSave_", host.CreateObject("Buttons", slot.Transform).Transform);
        Assert.Equal(matches, ObjectPath.Matches(button, path));
    }
}
