using Trailbook.Tracking.Sdk;

namespace Trailbook.AR;

/// <summary>A page of the book and the line the AR screen shows while that page is in view.</summary>
public sealed class PageLine
{
    public TrackableBehaviour? page;
    public string text = "";
}
