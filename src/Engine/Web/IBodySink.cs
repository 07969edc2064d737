namespace Trailbook.Engine.Web;

/// <summary>Where a request's body goes while it arrives: memory, or a file.</summary>
internal interface IBodySink
{
    /// <summary>Adds what the request must ask for before it is sent, such as the range to resume from.</summary>
    void Prepare(HttpRequestMessage request)
    {
    }

    /// <param name="received">called with the bytes that count as received, those kept from an earlier transfer included</param>
    Task ReceiveAsync(Stream body, BodyHeaders headers, Action<long> received, CancellationToken cancellation);

    /// <summary>Forgets what was received; the transfer failed in this way.</summary>
    void Abandon(WebFailure failure);
}
