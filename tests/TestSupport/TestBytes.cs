namespace Trailbook.TestSupport;

public static class TestBytes
{
    /// <summary>The same bytes for the same seed, so that a failure can be replayed.</summary>
    public static byte[] Random(int length, int seed)
    {
        var bytes = new byte[length];
        new System.Random(seed).NextBytes(bytes);
        return bytes;
    }
}
