/*
 * Loads the catalogue and every product it lists, empties the output folders, then builds the
 * products one by one by their Delivery: a catalogue entry with its served files, loose files
 * under the built-in folder, or a bundle for the wall panel. Entries gather in a CatalogueWriter
 * and wall panel bundles in a list while the loop runs; both are written out after it. BundleOf
 * and AssetFiles serve more than one kind of delivery, so a change there reaches several outputs.
 */
using System.Security.Cryptography;
using Trailbook.Engine.Bundles;
using Trailbook.Engine.Scenes;
using Trailbook.Engine.Storage;

namespace Trailbook.ContentPipeline;

/// <summary>
/// Turns content/ into the content server's folder. The same sources and base URL always give the same bytes.
/// The catalogue's URLs are the base URL without its trailing slash, then the file's path and its version.
/// </summary>
public static class ContentBuild
{
    public const string DataFolder = "data";
    /// <summary>
    /// Lies inside DataFolder, so emptying that folder clears the targets too. It is also used as
    /// part of the URLs, hence the forward slash.
    /// </summary>
    public const string TargetsFolder = "data/targets";
    public const string WallPanelFolderName = "12panel";
    public const string BuiltInFolderName = "builtin";

    /// <exception cref="ContentBuildException">a source file is missing or malformed</exception>
    public static ContentBuildReport Run(string contentDir, string outDir, string baseUrl)
    {
        baseUrl = BaseUrl.Normalise(baseUrl);
        var catalogue = ContentJson.Read<CatalogueSource>(Path.Combine(contentDir, "catalogue", "catalogue.json"));
        // ToList loads every product now, before anything is deleted, so a malformed product.json
        // or a repeated product name ends the build with the previous output still in place.
        var products = catalogue.Products.Select(folder => Load(contentDir, folder)).ToList();
        // Product names become output file names, such as "android_" + name + ".data", so a second
        // product of the same name would overwrite the first one's files.
        var duplicate = products.GroupBy(p => p.Source.Product).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null)
        {
            throw new ContentBuildException($"two product folders name the product \"{duplicate.Key}\"");
        }
        var outFull = Path.GetFullPath(outDir);
        var wallPanels = Path.Combine(outFull, WallPanelFolderName);
        var builtIn = Path.Combine(outFull, BuiltInFolderName);
        // Emptying these three folders keeps files of products since removed or renamed out of the
        // new build. Anything else in the output folder is left alone.
        foreach (var folder in new[] { Path.Combine(outFull, DataFolder), wallPanels, builtIn })
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
            Directory.CreateDirectory(folder);
        }
        Directory.CreateDirectory(Path.Combine(outFull, TargetsFolder));
        var writer = new CatalogueWriter();
        var packaged = new List<PackagedBundle>();
        // The position counts every product in the catalogue source, whatever its delivery: a
        // catalogue book listed after one built-in product has position 1, not 0.
        foreach (var (position, (folder, product)) in products.Index())
        {
            var scenes = ProductScenes.Collect(folder, product);
            switch (product.Delivery)
            {
                case Delivery.Catalogue:
                    AddToCatalogue(folder, product, position, scenes, outFull, baseUrl, writer);
                    break;
                case Delivery.BuiltIn:
                    foreach (var (name, json) in scenes)
                    {
                        AtomicFile.WriteAllBytes(Path.Combine(builtIn, SceneManager.PathOf(name)), json);
                    }
                    // The built-in scenes name their assets as a bundle's scenes do, from the product folder.
                    foreach (var (path, file) in AssetFiles(folder))
                    {
                        var target = Path.Combine(builtIn, path);
                        // The folder was emptied above, so a file found here was written earlier
                        // in this same run. Built-in products share one folder, and so their asset
                        // paths must differ.
                        if (File.Exists(target))
                        {
                            throw new ContentBuildException($"{product.Product}: another built-in product already has {path}");
                        }
                        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                        File.Copy(file, target);
                    }
                    break;
                // Every other Delivery value is packaged for the wall panel. The manifest's hash
                // is taken from the same bytes that are written, as lower-case hex.
                default:
                    var bundle = BundleOf(folder, product, scenes);
                    AtomicFile.WriteAllBytes(Path.Combine(wallPanels, product.WallPanelFile), bundle);
                    packaged.Add(new PackagedBundle(product.Product, product.WallPanelFile, product.Version, Convert.ToHexStringLower(SHA256.HashData(bundle))));
                    break;
            }
        }
        // The manifest is written even when no product was packaged, with an empty list.
        AtomicFile.WriteAllBytes(Path.Combine(wallPanels, PackageManifest.FileName), new PackageManifest { Bundles = packaged }.ToJson());
        AtomicFile.WriteAllBytes(Path.Combine(outFull, DataFolder, "data.xml"), writer.ToBytes());
        return ReportOf(outFull, products.Select(p => p.Source.Product).ToList());
    }

    /// <summary>The report of a build in <paramref name="outDir"/> of these products.</summary>
    public static ContentBuildReport ReportOf(string outDir, IReadOnlyList<string> products)
    {
        // Only works out paths and does not look whether the build exists. It must name the same
        // folders that Run fills.
        var outFull = Path.GetFullPath(outDir);
        return new ContentBuildReport(outFull, Path.Combine(outFull, WallPanelFolderName), Path.Combine(outFull, BuiltInFolderName), products);
    }

    private static void AddToCatalogue(string folder, ProductSource product, int position, IReadOnlyList<(string Name, byte[] Json)> scenes, string outDir, string baseUrl, CatalogueWriter writer)
    {
        // Stays null for a product without a bundle, and the catalogue entry is then added with
        // its pairs alone.
        ServedFile? bundle = null;
        if (product.Bundle)
        {
            var file = "android_" + product.Product + ".data";
            var path = Path.Combine(outDir, DataFolder, file);
            AtomicFile.WriteAllBytes(path, BundleOf(folder, product, scenes));
            bundle = ServedFile.Of(path, $"{baseUrl}/{DataFolder}/{file}");
        }
        var pairs = new List<CataloguePairFiles>();
        for (var i = 0; i < product.Pairs.Count; i++)
        {
            var pair = product.Pairs[i];
            // The stem ties the files PairBuilder is asked to write to their URLs. Two pairs of a
            // product "owl" give "owl_pair0" and "owl_pair1"; the number is the pair's place in
            // the list, so inserting a pair renames those after it.
            var stem = $"{product.Product}_pair{i}";
            var targets = Path.Combine(outDir, TargetsFolder);
            PairBuilder.Build(folder, product.Product, i, pair, targets, stem);
            var url = $"{baseUrl}/{TargetsFolder}/{stem}";
            pairs.Add(new CataloguePairFiles(
                ServedFile.Of(Path.Combine(targets, stem + ".xml"), url + ".xml"),
                ServedFile.Of(Path.Combine(targets, stem + ".dat"), url + ".dat"),
                pair.ImgSize,
                pair.ContentType));
        }
        if (!BookListing.IsAccent(product.Accent))
        {
            throw new ContentBuildException($"{Path.Combine(folder, "product.json")}: \"accent\" is \"{product.Accent}\", not a colour written #RRGGBB");
        }
        var cover = CoverBuilder.Write(folder, product, outDir);
        // An empty title falls back to the product's name, a missing cover gives an empty URL, and
        // a missing order gives the product's position. An order of 0 is kept, since only null
        // falls back.
        var listing = new BookListing(
            product.Title.Length > 0 ? product.Title : product.Product,
            product.Subtitle,
            cover is null ? "" : ServedFile.Of(cover, $"{baseUrl}/{CoverBuilder.CoversFolder}/{Path.GetFileName(cover)}").Url,
            product.Accent,
            product.Order ?? position);
        writer.Add(product.Product, bundle, product.Version, product.SceneType, listing, pairs);
    }

    private static byte[] BundleOf(string folder, ProductSource product, IReadOnlyList<(string Name, byte[] Json)> scenes)
    {
        // Scenes and assets share one set of paths. Two scenes with the same path make
        // ToDictionary throw, while an asset at a scene's path would replace that scene.
        var files = scenes.ToDictionary(s => SceneManager.PathOf(s.Name), s => s.Json, StringComparer.Ordinal);
        foreach (var (path, file) in AssetFiles(folder))
        {
            files[path] = File.ReadAllBytes(file);
        }
        return SceneBundleWriter.Write(product.Product, scenes.Select(s => s.Name).ToList(), files);
    }

    /// <summary>The files under a product's "assets" folder, each with its path from the product folder.</summary>
    private static IEnumerable<(string Path, string File)> AssetFiles(string folder)
    {
        var assets = Path.Combine(folder, "assets");
        // GetFiles promises no order, so the ordinal sort is what keeps the bundle's files in the
        // same sequence on each build. Separators become "/", so "assets\models\House.gltf" and
        // its Unix spelling give one path. A product without the folder has no assets.
        return Directory.Exists(assets)
            ? Directory.GetFiles(assets, "*", SearchOption.AllDirectories)
                .Order(StringComparer.Ordinal)
                .Select(file => (Path.GetRelativePath(folder, file).Replace(Path.DirectorySeparatorChar, '/'), file))
            : [];
    }

    private static (string Folder, ProductSource Source) Load(string contentDir, string folderName)
    {
        var folder = Path.Combine(contentDir, "products", folderName);
        var source = ContentJson.Read<ProductSource>(Path.Combine(folder, "product.json"));
        // Checked at loading because the name goes into file names, URLs and the duplicate test.
        if (string.IsNullOrWhiteSpace(source.Product))
        {
            throw new ContentBuildException($"{folder}/product.json: \"product\" is missing");
        }
        return (folder, source);
    }
}
