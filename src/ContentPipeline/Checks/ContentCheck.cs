/*
 * Compares a content folder's catalogue, product.json files, pictures and scenes with one another
 * and gathers what does not fit in a single list of findings, which Run passes to each step and
 * returns in a CheckReport. Run reads the catalogue, then the listed books, and looks across them
 * for shared product names before Book takes them one by one. Within a book the pages come first,
 * because the scene check needs their names and the rating their decoded pictures. A
 * ContentBuildException from reading JSON or resolving a picture's path becomes a finding, so the
 * check carries on with the rest.
 */
using System.Text.Json;
using OpenCvSharp;
using Trailbook.Engine.Scenes;
using Trailbook.Tracking.Targets;

namespace Trailbook.ContentPipeline.Checks;

/// <summary>
/// Checks a content folder before it is built or published and says what is wrong where: files that do not read,
/// names that lead nowhere, pages that will track badly or look alike, books changed at an unchanged version.
/// Errors stop a build; warnings do not.
/// </summary>
public static class ContentCheck
{
    public static CheckReport Run(string contentDir, CheckOptions options)
    {
        var findings = new List<Finding>();
        var cataloguePath = Path.Combine(contentDir, "catalogue", "catalogue.json");
        var catalogue = Read<CatalogueSource>(cataloguePath, findings);
        // Without the catalogue there is no list of books to follow, so the report ends here with
        // the error that Read has added.
        if (catalogue is null)
        {
            return new CheckReport(contentDir, findings);
        }
        var books = new List<(string Folder, ProductSource Source)>();
        foreach (var name in catalogue.Products)
        {
            var folder = Path.Combine(contentDir, "products", name);
            var productJson = Path.Combine(folder, "product.json");
            if (!File.Exists(productJson))
            {
                findings.Add(new Finding(Severity.Error, cataloguePath, null, null, $"the listed book \"{name}\" has no {Path.Combine("products", name, "product.json")}"));
                continue;
            }
            // A product.json that does not read has its finding from Read already; its book takes
            // no part in the steps below.
            if (Read<ProductSource>(productJson, findings) is { } source)
            {
                books.Add((folder, source));
            }
        }
        Unlisted(contentDir, catalogue, cataloguePath, findings);
        // Needs the whole list, so it runs after the loop: folders "a" and "b" that both give the
        // product "Fox" yield one finding naming "a, b".
        foreach (var twins in books.GroupBy(b => b.Source.Product).Where(g => g.Count() > 1))
        {
            findings.Add(new Finding(Severity.Error, cataloguePath, null, null, $"the product \"{twins.Key}\" is named by more than one book folder: {string.Join(", ", twins.Select(t => Path.GetFileName(t.Folder)))}"));
        }
        // Stays null when no release is given, which turns off the version comparison in Book.
        var published = options.Published is { } release ? ReleaseManifest.TryRead(release) : null;
        foreach (var (folder, source) in books)
        {
            Book(folder, source, options, published, findings);
        }
        return new CheckReport(contentDir, findings);
    }

    private static void Book(string folder, ProductSource source, CheckOptions options, ReleaseManifest? published, List<Finding> findings)
    {
        var productJson = Path.Combine(folder, "product.json");
        // Maps JSON pointers to places in the file, so that a finding can stand at the element it
        // concerns; "/pairs/2/page" is the page of the third pair.
        var positions = JsonPositions.Of(File.ReadAllBytes(productJson));
        Finding At(Severity severity, string pointer, string message) => positions.FindingAt(severity, productJson, pointer, message);
        // The name is needed further down for pattern pages, the menu's scene and the release
        // lookup, so a blank one ends this book's check.
        if (string.IsNullOrWhiteSpace(source.Product))
        {
            findings.Add(new Finding(Severity.Error, productJson, null, null, "\"product\" is missing: it is the book's name in the catalogue and on the device"));
            return;
        }
        if (!BookListing.IsAccent(source.Accent))
        {
            findings.Add(At(Severity.Error, "/accent", $"\"accent\" is \"{source.Accent}\", not a colour written #RRGGBB"));
        }
        var pages = Pages(folder, source, At, findings);
        // Names carry no extension, so "fox.png" and "fox.jpg" clash. The finding stands at the
        // second of the group: twins at pairs 0 and 3 are reported at pair 3.
        foreach (var twins in pages.GroupBy(p => p.Name).Where(g => g.Count() > 1))
        {
            findings.Add(At(Severity.Error, $"/pairs/{twins.Skip(1).First().Index}/page", $"two pages are named \"{twins.Key}\" (a page is named by its file name): the tracker cannot tell them apart"));
        }
        if (source.Delivery == Delivery.Catalogue)
        {
            Cover(folder, source, At, findings);
        }
        // OfType drops a null AppContent, which leaves the book's own folder as the only root.
        var assetRoots = new[] { folder, options.AppContent }.OfType<string>().ToList();
        var scenes = new SceneCheck(options.Types, pages.Select(p => p.Name).ToHashSet(StringComparer.Ordinal), assetRoots, findings);
        var sceneFolder = Path.Combine(folder, SceneManager.SceneFolder);
        // Sorted because GetFiles promises no order; the findings then come in the same order on
        // each run.
        var sceneFiles = Directory.Exists(sceneFolder) ? Directory.GetFiles(sceneFolder, "*" + SceneManager.SceneExtension).Order(StringComparer.Ordinal).ToList() : [];
        foreach (var file in sceneFiles)
        {
            scenes.Run(file);
        }
        var sceneNames = sceneFiles.Select(f => Path.GetFileName(f)[..^SceneManager.SceneExtension.Length]).ToList();
        // A book without any scene file passes. The comparison is case-sensitive, so "fox" does
        // not satisfy the product "Fox".
        if (source.Delivery == Delivery.Catalogue && sceneNames.Count > 0 && !sceneNames.Contains(source.Product))
        {
            findings.Add(new Finding(Severity.Error, productJson, null, null, $"no scene is named after the book: the menu opens the scene \"{source.Product}\", so name its file {SceneManager.PathOf(source.Product)}"));
        }
        // PageFindings disposes the pages' pictures, so nothing after this call may use them.
        if (options.Pages)
        {
            // A page drawn from a pattern has no file of its own: its findings stand at its pair in the product.json.
            PageFindings(source, pages, (page, severity, message) =>
                page.File is { } file ? new Finding(severity, file, null, null, message) : At(severity, $"/pairs/{page.Index}/pattern", message), findings);
        }
        // Only an equal version is suspicious: with version 3 published, differing files at
        // version 3 are an error, while at version 4 the fingerprint is not even computed. A book
        // absent from the release is skipped.
        if (published?.Books.TryGetValue(source.Product, out var before) == true && before.Version == source.Version
            && before.Fingerprint != ContentFingerprint.Of(folder, source))
        {
            findings.Add(At(Severity.Error, "/version", $"the files of {source.Product} changed since version {source.Version} was published, but its version did not: devices that hold version {source.Version} will never fetch them; raise the version of {source.Product}"));
        }
    }

    /// <summary>The book's pages with their target names; a page file that is missing or does not read is reported.</summary>
    private static List<CheckedPage> Pages(string folder, ProductSource source, Func<Severity, string, string, Finding> at, List<Finding> findings)
    {
        var pages = new List<CheckedPage>();
        // The index is the pair's place in product.json, from 0, and is kept in the page because
        // skipped pairs make list positions differ from it. A pair that gives both a page and a
        // pattern counts as a page.
        foreach (var (i, pair) in source.Pairs.Index())
        {
            if (pair.Page is { } page)
            {
                string path;
                try
                {
                    path = ProductFile.Resolve(folder, page, $"the page of pair {i}");
                }
                catch (ContentBuildException)
                {
                    findings.Add(at(Severity.Error, $"/pairs/{i}/page", $"page \"{page}\" does not exist in the book's folder"));
                    continue;
                }
                // ImRead returns an empty Mat for a file it cannot decode rather than throwing,
                // hence the test that follows.
                var image = Cv2.ImRead(path, ImreadModes.Color);
                if (image.Empty())
                {
                    image.Dispose();
                    findings.Add(new Finding(Severity.Error, path, null, null, "not a PNG or JPEG picture the build can read"));
                    continue;
                }
                pages.Add(new CheckedPage(i, Path.GetFileNameWithoutExtension(path), image, path));
            }
            else if (pair.Pattern is { } seed)
            {
                // The name counts from 1 although the index counts from 0: the first pair of "Fox"
                // becomes "Fox_page1".
                pages.Add(new CheckedPage(i, $"{source.Product}_page{i + 1}", Tracking.Virtual.PatternPage.Create(seed), null));
            }
            else
            {
                findings.Add(at(Severity.Error, $"/pairs/{i}", $"pair {i} gives neither a \"page\" nor a \"pattern\""));
            }
        }
        return pages;
    }

    /// <summary>
    /// A cover left out is a warning, since the menu has a substitute; one that is named but
    /// missing or undecodable is an error.
    /// </summary>
    private static void Cover(string folder, ProductSource source, Func<Severity, string, string, Finding> at, List<Finding> findings)
    {
        if (source.Cover is not { } cover)
        {
            var fallback = source.Pairs.Any(p => p.Page is not null) ? "the menu shows its first page instead" : "the menu shows a plain card in its accent colour";
            findings.Add(new Finding(Severity.Warning, Path.Combine(folder, "product.json"), null, null, $"{source.Product} has no \"cover\"; {fallback}"));
            return;
        }
        try
        {
            using var image = Cv2.ImRead(ProductFile.Resolve(folder, cover, "the cover"), ImreadModes.Color);
            if (image.Empty())
            {
                findings.Add(at(Severity.Error, "/cover", $"the cover \"{cover}\" is not a PNG or JPEG picture the build can read"));
            }
        }
        catch (ContentBuildException)
        {
            findings.Add(at(Severity.Error, "/cover", $"the cover \"{cover}\" does not exist in the book's folder"));
        }
    }

    /// <summary>
    /// Rates each page by itself, then compares the pages with each other using the features kept
    /// from the first loop.
    /// </summary>
    private static void PageFindings(
        ProductSource source, List<CheckedPage> pages,
        Func<CheckedPage, Severity, string, Finding> at, List<Finding> findings)
    {
        var features = new List<(string Name, CheckedPage Page, IReadOnlyList<TargetKeypoint> Keypoints, byte[] Descriptors)>();
        foreach (var page in pages)
        {
            var (_, name, image, _) = page;
            // The picture is released once its features are extracted; the comparison below needs
            // only keypoints and descriptors, so one book's pictures need not all stay in memory
            // until the end.
            using (image)
            {
                var (grey, keypoints, descriptors) = TargetFeatureExtractor.Extract(image!);
                using (grey)
                {
                    var quality = PageQuality.Of(grey, keypoints, descriptors);
                    // From GoodRating upwards the result is a note, where 5 reads "well" and less
                    // reads "fairly"; below it the page gets a warning with the reason.
                    findings.Add(quality.Rating >= PageQuality.GoodRating
                        ? at(page, Severity.Note, $"page \"{name}\" tracks {(quality.Rating == 5 ? "well" : "fairly")} ({quality.Rating}/5){(quality.Reason.Length > 0 ? ": " + quality.Reason : "")}")
                        : at(page, Severity.Warning, $"page \"{name}\" tracks badly ({quality.Rating}/5): {quality.Reason}"));
                    features.Add((name, page, keypoints, descriptors));
                }
            }
        }
        // Starting b after a takes each pair once and no page with itself: three pages give (0,1),
        // (0,2) and (1,2). The work grows with the square of the page count.
        for (var a = 0; a < features.Count; a++)
        {
            for (var b = a + 1; b < features.Count; b++)
            {
                var (shared, alike) = LookAlikes.Compare((features[a].Keypoints, features[a].Descriptors), (features[b].Keypoints, features[b].Descriptors));
                if (alike)
                {
                    findings.Add(at(features[b].Page, Severity.Warning, $"pages \"{features[a].Name}\" and \"{features[b].Name}\" of {source.Product} look alike to the tracker ({shared} corners agree), so it shows neither where it sees one: make them differ more"));
                }
            }
        }
    }

    private static void Unlisted(string contentDir, CatalogueSource catalogue, string cataloguePath, List<Finding> findings)
    {
        var products = Path.Combine(contentDir, "products");
        if (!Directory.Exists(products))
        {
            return;
        }
        foreach (var folder in Directory.GetDirectories(products).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal))
        {
            // A folder without a product.json is not taken for a book and passes silently.
            if (!catalogue.Products.Contains(folder) && File.Exists(Path.Combine(products, folder, "product.json")))
            {
                findings.Add(new Finding(Severity.Warning, cataloguePath, null, null, $"the book folder \"{folder}\" is not listed in \"products\", so it is not built"));
            }
        }
    }

    /// <summary>
    /// A null result means that the reason is already in the findings, so callers add none of their
    /// own.
    /// </summary>
    private static T? Read<T>(string path, List<Finding> findings) where T : class
    {
        if (!File.Exists(path))
        {
            findings.Add(new Finding(Severity.Error, path, null, null, "file not found"));
            return null;
        }
        try
        {
            // A failure caused by malformed JSON is caught first, because its JsonException and
            // the file's bytes let the finding be built from the parser's own error; other
            // failures have only their message to show.
            return ContentJson.Read<T>(path);
        }
        catch (ContentBuildException e) when (e.InnerException is JsonException json)
        {
            findings.Add(JsonFindings.Invalid(path, json, File.ReadAllBytes(path)));
            return null;
        }
        catch (ContentBuildException e)
        {
            findings.Add(new Finding(Severity.Error, path, null, null, e.Message));
            return null;
        }
    }

    /// <summary>A page of the book to rate: its pair, its target name, its picture, and its file (null for a pattern page).</summary>
    private sealed record CheckedPage(int Index, string Name, Mat? Image, string? File);
}
