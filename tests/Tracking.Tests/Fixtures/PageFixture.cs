using System.Numerics;
using OpenCvSharp;
using Trailbook.Tracking.Targets;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Tracking.Tests.Fixtures;

/// <summary>Four generated A4 pages and their database, written as a pair file in a temp folder and loaded back.</summary>
public sealed class PageFixture : IDisposable
{
    public const float PageWidth = 0.21f;

    public PageFixture()
    {
        Folder = Directory.CreateTempSubdirectory("trailbook-tracking-").FullName;
        Pages = Enumerable.Range(0, 4).Select(i => PatternPage.Create(101 + i)).ToArray();
        var builder = new TargetDatabaseBuilder();
        for (var i = 0; i < Pages.Length; i++)
        {
            builder.Add(Name(i), Pages[i], PageWidth);
        }
        using (var built = builder.Build("pages"))
        {
            built.Save(Folder);
        }
        Database = TargetDatabase.Load(Path.Combine(Folder, "pages.xml"));
    }

    public string Folder { get; }

    public Mat[] Pages { get; }

    public TargetDatabase Database { get; }

    public static string Name(int page) => $"page{page}";

    /// <summary>A desk with the given pages; each lies at its centre (x, z) and turn.</summary>
    public VirtualCameraSource Desk(params (int Page, Vector2 Centre, float Yaw)[] pages)
    {
        var layout = new DeskLayout();
        foreach (var (page, centre, yaw) in pages)
        {
            layout.Add(new PagePlacement(Name(page), Pages[page], PageWidth, PageWidth * Pages[page].Height / Pages[page].Width, centre, yaw));
        }
        return new VirtualCameraSource(layout);
    }

    public void Dispose()
    {
        Database.Dispose();
        foreach (var page in Pages)
        {
            page.Dispose();
        }
        Directory.Delete(Folder, recursive: true);
    }
}
