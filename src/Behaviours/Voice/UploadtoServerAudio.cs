using System.Collections;
using Trailbook.AppFrame;
using Trailbook.Engine.Routines;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Web;

namespace Trailbook.Voice;

/// <summary>
/// Sends the message saved last to the sharing server as a multipart form under a name of its
/// own (the visitor's code, a time stamp and a random suffix), confirms it with a toast and the
/// sliding sent text, and five seconds later asks the server for the stored file.
/// </summary>
public sealed class UploadtoServerAudio : Behaviour
{
    public const string Endpoint = "uploadaudio.php";
    private const float FollowUpSeconds = 5f;

    public string codeInput = "default";
    public int num;
    public ShowToast? toastFinishUpload;
    public MoveUpDown? finishUploadText;

    /// <summary>The name the last upload was sent under.</summary>
    public string? LastUploadName { get; private set; }

    public void StartUpload() => StartRoutine(nameof(UploadLevel));

    /// <summary>The visitor's code, from the code field.</summary>
    public void SetCode(string code) => codeInput = code;

    protected override void Awake() => finishUploadText = World.FindObjectOfType<MoveUpDown>(includeInactive: true);

    private IEnumerator UploadLevel()
    {
        var fileName = RecordingManager.instance?.LastSavedFile;
        if (fileName is null || !File.Exists(fileName))
        {
            Log.Warning("Nothing to upload: no message has been saved yet");
            toastFinishUpload?.MyShowToastMethod("Record a message first");
            yield break;
        }
        using var local = World.Web.Get(FileUrl.For(fileName));
        yield return local;
        if (local.Error is { Length: > 0 } || local.Bytes.Length == 0)
        {
            Log.Error($"Upload not sent: {fileName} could not be read ({local.Error ?? "empty file"})");
            toastFinishUpload?.MyShowToastMethod("Upload failed");
            yield break;
        }
        var uploadName = UploadName.For(codeInput, DateTime.UtcNow);
        LastUploadName = uploadName;
        var form = new WebForm()
            .AddField("action", "audio")
            .AddField("file", "file")
            .AddBinaryData("file", local.Bytes, uploadName, "audio/wav");
        Log.Debug("binary data added ");
        using var w = World.Web.Post(SharingUrl() + Endpoint, form);
        yield return w;
        if (w.Error is { Length: > 0 } error)
        {
            Log.Error(error);
            toastFinishUpload?.MyShowToastMethod("Upload failed");
            Log.Debug("after yield w");
            Log.Error("error " + error);
            yield break;
        }
        Log.Debug(fileName);
        var sent = w.UploadProgress == 1;
        if (sent)
        {
            Log.Debug("Finished Uploading audio");
            toastFinishUpload?.MyShowToastMethod("Finish Upload");
            finishUploadText?.MsgisSent();
        }
        Log.Debug("after yield w");
        if (!sent)
        {
            yield break;
        }
        var stored = StoredName(w.Text) ?? uploadName;
        yield return new WaitForSeconds(FollowUpSeconds);
        using var check = World.Web.Get(SharingUrl() + "uploads/" + Uri.EscapeDataString(stored));
        yield return check;
        if (check.Error is { Length: > 0 } checkError)
        {
            Log.Info("error 2 " + checkError);
        }
    }

    // The server answers "OK <stored name>"; it may have renamed the file to keep an older one.
    private static string? StoredName(string response) =>
        response.StartsWith("OK ", StringComparison.Ordinal) && response[3..].Trim() is { Length: > 0 } name ? name : null;

    private string SharingUrl()
    {
        var url = World.Config.Contains(SettingNames.SharingUrl) ? World.Config[SettingNames.SharingUrl] : "";
        return url.EndsWith('/') ? url : url + "/";
    }
}
