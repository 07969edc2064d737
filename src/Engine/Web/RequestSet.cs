namespace Trailbook.Engine.Web;

/// <summary>The requests an owner is waiting for, so that stopping the owner releases (and so abandons) every one of them.</summary>
public sealed class RequestSet : IDisposable
{
    private readonly List<IDisposable> _requests = new();

    public T Track<T>(T request) where T : IDisposable
    {
        _requests.Add(request);
        return request;
    }

    public void Release(IDisposable request)
    {
        _requests.Remove(request);
        request.Dispose();
    }

    /// <summary>Releases every tracked request; the set can be used again.</summary>
    public void Dispose()
    {
        foreach (var request in _requests.ToArray())
        {
            request.Dispose();
        }
        _requests.Clear();
    }
}
