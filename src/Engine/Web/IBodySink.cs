namespace Trailbook.Engine.Web;

/// <summary>Where a request's body goes while it arrives: memory, or a file.</summary>
internal interface IBodySink
{
    Task ReceiveAsync(Stream body, long expectedLength, Action<int> received, CancellationToken cancellation);

    /// <summary>Forgets what was received; the transfer failed.</summary>
    void Abandon();
}
