/*
 * Checks FillingUpUI, which runs an image's fill from one end to the other when StartFill is
 * called. The constructor steps once so the component has started before a test presses it, and
 * time then advances only through the host.
 */
using Trailbook.Behaviours;
using Trailbook.Engine.Core;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.UI;

namespace Trailbook.Tests.Behaviours;

public sealed class FillingUpUITests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Image _image;
    private readonly FillingUpUI _fill;

    public FillingUpUITests()
    {
        var ring = _host.CreateObject("Ring");
        _image = ring.AddComponent<Image>();
        _image.type = ImageType.Filled;
        _fill = ring.AddComponent<FillingUpUI>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    public void A_press_moves_the_fill_to_the_other_end_in_about_a_second_and_presses_meanwhile_do_nothing(float from, float to)
    {
        _image.fillAmount = from;
        // The second call comes before any frame has run and must be swallowed as well, otherwise
        // the fill could start twice.
        _fill.StartFill();
        _fill.StartFill();

        _host.StepSeconds(0.5f);
        var halfway = _image.fillAmount;
        Assert.InRange(halfway, 0.4f, 0.6f);
        _fill.StartFill();
        Assert.Equal(halfway, _image.fillAmount);

        // 0.5 plus 0.6 seconds is just past the one-second run, so the fill must have landed
        // exactly on its end value.
        _host.StepSeconds(0.6f);
        Assert.Equal(to, _image.fillAmount);

        // Once finished, the animation must stop writing to the image, so a value set from outside
        // survives.
        _image.fillAmount = 0.5f;
        _host.Step(5);
        Assert.Equal(0.5f, _image.fillAmount);
    }

    /// <summary>
    /// Only exactly 0 or 1 starts a run. There is no tolerance, so even 0.001 and 0.999 count as
    /// part filled.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.001f)]
    [InlineData(0.999f)]
    public void A_press_on_a_part_filled_image_changes_nothing(float share)
    {
        _image.fillAmount = share;

        _fill.StartFill();
        _host.StepSeconds(1.5f);

        Assert.Equal(share, _image.fillAmount);
    }

    [Fact]
    public void A_press_without_an_image_is_reported()
    {
        var bare = _host.CreateObject("Bare").AddComponent<FillingUpUI>();
        _host.Step();

        bare.StartFill();
        _host.Step();

        Assert.Contains(_host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("no image"));
        Assert.DoesNotContain(_host.Log, e => e.Level == LogLevel.Error);
    }
}
