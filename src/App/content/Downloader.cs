/*
 * Decides on a click whether the level's video is already on disk, and if not starts a routine
 * that fetches four addresses one after another. The bodies are held in memory and written only
 * once all four have arrived, so a failed request leaves no new files. The folder check runs at
 * the click and again before writing. The www field is shared: the routine sets and clears it, and
 * the frame update reads it for the progress text.
 */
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
/// shared storage, or opens a web page. Device paths map into the device-storage folder; a folder or file
/// name that would lead outside it is refused.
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
            // www stays the first request throughout, so the percentage follows the video; the
            // cast drops the fraction, and 0.456 shows as 45%.
            download_text.text = "Downloading..Please Wait.." + (int)(www.DownloadProgress * 100) + "%";
        }
    }

    /// <summary>
    /// Returns true when the video file already exists, or for a level type outside the two named
    /// ones; false when a page was opened, a download was started or nothing could be done.
    /// </summary>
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
        if (Folder() is not { } folder)
        {
            return false;
        }
        Directory.CreateDirectory(folder);
        if (File.Exists(Path.Combine(folder, file_name + file_type)))
        {
            // The saved value is the device path without the extension: path "/mnt/sdcard/" and
            // file_name "fox" store "/mnt/sdcard/fox" under the key "fox".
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
        www = World.Web.Get(url);
        yield return www;
        // The order matters, because TryStore picks the bodies by index: 0 the video, 1 urlDat, 2
        // urlXML, 3 urlAB.
        var bodies = new List<byte[]>();
        if (www.Error is null)
        {
            bodies.Add(www.Bytes);
            foreach (var next in new[] { urlDat, urlXML, urlAB })
            {
                using var request = World.Web.Get(next);
                yield return request;
                if (request.Error is not null)
                {
                    Fail(request);
                    yield break;
                }
                bodies.Add(request.Bytes);
            }
        }
        else
        {
            Fail(www);
            yield break;
        }
        if (Folder() is not { } folder || !TryStore(folder, bodies))
        {
            yield break;
        }
        download_text?.SceneObject.SetActive(false);
        if (button is not null)
        {
            button.interactable = true;
            button.GetComponentInChildren<Label>(includeInactive: true)?.Enabled = true;
        }
        www.Dispose();
        www = null;
    }

    /// <summary>The device folder, or null (logged) when the folder or file name would lead outside the device storage.</summary>
    private string? Folder()
    {
        var folder = World.Folders.MapDevicePath(path);
        // The name is checked for separators and dot names because it is later joined to the
        // folder; path + file_name is mapped as well, since that plain concatenation is what
        // ClickButton saves.
        if (folder is null || file_name.Length == 0 || file_name.Contains('/') || file_name.Contains('\\') || file_name is "." or ".."
            || World.Folders.MapDevicePath(path + file_name) is null)
        {
            Log.Error($"Downloader: \"{path}\" with \"{file_name}\" does not name a place in the device storage");
            return null;
        }
        return folder;
    }

    /// <summary>
    /// Puts the video in the folder itself and the other three in its "data" subfolder. I/O and
    /// access errors are logged and give false; other exceptions pass through.
    /// </summary>
    private bool TryStore(string folder, List<byte[]> bodies)
    {
        try
        {
            var data = Path.Combine(folder, "data");
            Directory.CreateDirectory(data);
            AtomicFile.WriteAllBytes(Path.Combine(folder, file_name + file_type), bodies[0]);
            AtomicFile.WriteAllBytes(Path.Combine(data, file_name + ".dat"), bodies[1]);
            AtomicFile.WriteAllBytes(Path.Combine(data, file_name + ".xml"), bodies[2]);
            AtomicFile.WriteAllBytes(Path.Combine(data, file_name), bodies[3]);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Downloader: the files of {file_name} could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Logs before disposing, because the failed request may be www itself. A later request is
    /// released by its own using when the routine ends.
    /// </summary>
    private void Fail(WebRequest request)
    {
        Log.Error($"Downloader: {request.Url} failed: {request.Error}");
        www?.Dispose();
        www = null;
    }
}
