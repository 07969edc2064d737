using System.Security.Cryptography;
using System.Text;
using Trailbook.Content;
using Trailbook.Engine;
using Trailbook.Engine.Core;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.Storage;
using Trailbook.Engine.UI;
using Trailbook.Engine.Web;

namespace Trailbook.Navigation;

/// <summary>
/// The menu cards' cover pictures: each downloaded once into the device's "covers" folder, named by a hash of its URL,
/// and shown from there, offline as well. Stepped once a frame: a few pictures are read and decoded on workers and a
/// few requests run at a time, so a long list fills in over a few frames and no frame waits for a decode (a menu
/// opened at start decoded four covers a frame on the main thread, 10-30 ms each frame).
/// </summary>
public sealed class CoverCache : IDisposable
{
    public const int MaxCoverBytes = 2 * 1024 * 1024;
    private const int DecodesAtOnce = 4;
    private const int ParallelRequests = 4;

    private readonly World _world;
    private readonly Queue<(string Url, Image Target)> _waiting = new();
    private readonly List<(string Url, Image Target, WebRequest Request)> _fetching = new();
    private readonly List<Decoding> _decoding = new();
    private readonly List<Texture2D> _textures = new();

    public CoverCache(World world) => _world = world;

    public string Folder => Path.Combine(_world.Folders.PersistentData, "covers");

    /// <summary>Puts the cover at <paramref name="url"/> on <paramref name="target"/> once it is at hand, fitted into the target's size.</summary>
    public void Show(string url, Image target)
    {
        if (url.Length > 0)
        {
            _waiting.Enqueue((url, target));
        }
    }

    public void Step()
    {
        while (_decoding.Count < DecodesAtOnce && _waiting.Count > 0)
        {
            var (url, target) = _waiting.Peek();
            var file = FileOf(url);
            if (File.Exists(file))
            {
                _waiting.Dequeue();
                _decoding.Add(new Decoding(url, target, null, Task.Run(() => Decode(File.ReadAllBytes(file)))));
            }
            else if (_fetching.Count < ParallelRequests)
            {
                _waiting.Dequeue();
                Fetch(url, target);
            }
            else
            {
                break;
            }
        }
        for (var i = _fetching.Count - 1; i >= 0; i--)
        {
            var (url, target, request) = _fetching[i];
            if (!request.IsDone)
            {
                continue;
            }
            _fetching.RemoveAt(i);
            using (request)
            {
                if (request.Error is not null)
                {
                    _world.Log.Info($"cover {url}: {request.Error}");
                    continue;
                }
                var bytes = request.Bytes;
                _decoding.Add(new Decoding(url, target, bytes, Task.Run(() => Decode(bytes))));
            }
        }
        foreach (var done in _decoding.Where(d => d.Picture.IsCompleted).ToList())
        {
            _decoding.Remove(done);
            Show(done);
        }
    }

    /// <summary>Removes the kept covers that none of <paramref name="urls"/> names, once a new catalogue has been read.</summary>
    public void KeepOnly(IEnumerable<string> urls)
    {
        if (!Directory.Exists(Folder))
        {
            return;
        }
        var wanted = urls.Select(FileOf).ToHashSet(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(Folder, "*.png").Where(f => !wanted.Contains(f)))
        {
            AtomicFile.TryDelete(file);
        }
    }

    public void Dispose()
    {
        foreach (var (_, _, request) in _fetching)
        {
            request.Dispose();
        }
        _fetching.Clear();
        // Pictures still decoding are let go once they are done.
        foreach (var decoding in _decoding)
        {
            decoding.Picture.ContinueWith(t => CompletedTask.Result(t)?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
        }
        _decoding.Clear();
        foreach (var texture in _textures)
        {
            texture.Dispose();
        }
        _textures.Clear();
    }

    private void Fetch(string url, Image target)
    {
        if (DeliveryRules.UrlRefusal(_world, url) is { } refusal)
        {
            _world.Log.Warning($"cover {url} refused: {refusal}");
            return;
        }
        if (_world.Web.Reachability == NetworkReachability.NotReachable)
        {
            return;
        }
        _fetching.Add((url, target, _world.Web.Get(url, TimeSpan.FromSeconds(15), MaxCoverBytes)));
    }

    /// <summary>The picture of a cover, read on a worker; null when the bytes are no PNG or JPEG picture (or unreadable).</summary>
    private static Texture2D? Decode(byte[] bytes)
    {
        var texture = new Texture2D(1, 1);
        if (texture.LoadImage(bytes))
        {
            return texture;
        }
        texture.Dispose();
        return null;
    }

    private void Show(Decoding done)
    {
        var (url, target, fetched, picture) = done;
        if (picture.IsFaulted || CompletedTask.Result(picture) is not { } texture)
        {
            _world.Log.Warning(picture.IsFaulted ? $"cover {url} could not be read: {picture.Exception!.GetBaseException().Message}" : $"cover {url} is not a PNG or JPEG picture");
            return;
        }
        _textures.Add(texture);
        if (fetched is not null)
        {
            Keep(url, fetched);
        }
        if (target.SceneObject.IsDestroyed)
        {
            return;
        }
        target.sprite = Sprite.Create(texture, new RectF(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f));
        target.color = Color.White;
        var box = target.Rect.SizeDelta;
        var scale = Math.Min(box.X / texture.Width, box.Y / texture.Height);
        target.Rect.SizeDelta = new System.Numerics.Vector2(texture.Width * scale, texture.Height * scale);
    }

    private void Keep(string url, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.WriteAllBytes(FileOf(url), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Warning($"cover {url} could not be kept: {e.Message}");
        }
    }

    private string FileOf(string url) => Path.Combine(Folder, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)))[..32] + ".png");

    /// <param name="Fetched">the downloaded bytes, kept in the covers folder once they prove a picture; null for a kept one</param>
    private sealed record Decoding(string Url, Image Target, byte[]? Fetched, Task<Texture2D?> Picture);
}
