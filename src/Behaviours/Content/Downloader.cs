using System.Collections;
using Trailbook.Engine.Core;
using Trailbook.Engine.Device;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Storage;
using Trailbook.Engine.UI;
using Trailbook.Engine.Web;

namespace Trailbook.Content;

/// <summary>
/// On a level button: downloads a video, a target database pair and a bundle into a folder of the device's
/// shared storage, or opens a web page. Its fields come with downloaded scenes, so they are checked: device
/// paths map into the device-storage folder, a name or type that would lead outside it is refused, the type
/// is a plain extension, and the files come only from the content server. Bodies stream into files beside
/// their places off the main thread and take their names once all four have arrived.
/// </summary>
public sealed class Downloader : Behaviour
{
    public enum LevelType
    {
        LEVEL_LEVEL = 0,
        LEVEL_APP = 1,
    }

    public string file_type = ".mp4";
    public Button? button;
    public Label? download_text;
    public string url = "";
    public string urlDat = "";
    public string urlXML = "";
    public string urlAB = "";
    public LevelType level_type;
    public string file_name = "";
    public string path = "/mnt/sdcard/";
    public WebRequest? www;

    protected override void Start()
    {
        download_text?.SceneObject.SetActive(false);
        if (button is not null)
        {
            button.colors.normalColor = Color.White;
        }
    }

    protected override void Update()
    {
        if (www is null)
        {
            return;
        }
        Log.Info($"{www.IsDone} {www.DownloadProgress}");
        if (download_text is { Enabled: true })
        {
            download_text.text = "Downloading..Please Wait.." + (int)(www.DownloadProgress * 100) + "%";
        }
    }

    public bool ClickButton()
    {
        if (level_type == LevelType.LEVEL_APP)
        {
            if (url.Length > 0)
            {
                WebLinks.Open(World, url);
            }
            return false;
        }
        if (level_type != LevelType.LEVEL_LEVEL)
        {
            return true;
        }
        if (url.Length == 0)
        {
            return false;
        }
        if (Places() is not { } places || RefusedUrl() is not null)
        {
            return false;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(places[0])!);
        if (File.Exists(places[0]))
        {
            World.Settings.SetString(file_name, path + file_name);
            return true;
        }
        download_text?.SceneObject.SetActive(true);
        if (button is not null)
        {
            button.interactable = false;
        }
        StartRoutine(DownloadToFile());
        return false;
    }

    public IEnumerator DownloadToFile()
    {
        if (Places() is not { } places || RefusedUrl() is not null)
        {
            yield break;
        }
        var urls = new[] { url, urlDat, urlXML, urlAB };
        // The temporary files sit in the main file's folder, so a failed download leaves no "data/" folder behind.
        var temps = places.Select(p => AtomicFile.TempPathBeside(Path.Combine(Path.GetDirectoryName(places[0])!, Path.GetFileName(p)))).ToArray();
        try
        {
            for (var i = 0; i < urls.Length; i++)
            {
                using var request = World.Web.Download(urls[i], temps[i]);
                if (i == 0)
                {
                    www = request;
                }
                yield return request;
                if (request.Error is not null)
                {
                    Fail(request);
                    yield break;
                }
            }
            if (!TryStore(temps, places))
            {
                yield break;
            }
        }
        finally
        {
            foreach (var temp in temps)
            {
                AtomicFile.TryDelete(temp);
            }
        }
        download_text?.SceneObject.SetActive(false);
        if (button is not null)
        {
            button.interactable = true;
            button.GetComponentInChildren<Label>(includeInactive: true)?.Enabled = true;
        }
        www = null;
    }

    /// <summary>
    /// The main file, then the DAT, XML and bundle files under "data/", or null (logged) when the folder, name
    /// or type would lead outside the device storage or the type is not a plain extension.
    /// </summary>
    private string[]? Places()
    {
        var folder = World.Folders.MapDevicePath(path);
        string[]? places = null;
        if (folder is not null && file_name.Length > 0 && DeliveryRules.IsPlainExtension(file_type) && !file_name.Contains('/') && !file_name.Contains('\\'))
        {
            var resolved = new[] { file_name + file_type, "data/" + file_name + ".dat", "data/" + file_name + ".xml", "data/" + file_name }
                .Select(n => SafePath.Within(folder, n))
                .ToArray();
            places = resolved.All(p => p is not null) ? resolved.Select(p => p!).ToArray() : null;
        }
        if (places is null)
        {
            Log.Error($"Downloader: \"{path}\" with the name \"{file_name}\" and the type \"{file_type}\" does not name a place in the device storage; refused");
        }
        return places;
    }

    private string? RefusedUrl()
    {
        var refusal = new[] { url, urlDat, urlXML, urlAB }.Where(u => u.Length > 0).Select(u => DeliveryRules.UrlRefusal(World, u)).FirstOrDefault(r => r is not null);
        if (refusal is not null)
        {
            Log.Error($"Downloader {file_name}: {refusal}; refused");
        }
        return refusal;
    }

    private bool TryStore(string[] temps, string[] places)
    {
        try
        {
            for (var i = 0; i < places.Length; i++)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(places[i])!);
                AtomicFile.Commit(temps[i], places[i]);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Downloader: the files of {file_name} could not be written: {e.Message}");
            return false;
        }
    }

    private void Fail(WebRequest request)
    {
        Log.Error($"Downloader: {request.Url} failed: {request.Error}");
        www = null;
    }
}
