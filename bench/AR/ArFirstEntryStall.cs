namespace Trailbook.Bench.AR;

/// <summary>
/// The longest frame of the first entry into AR in a fresh process, measured once: the code not compiled yet, the
/// window's fonts and shaders not made yet. What a visitor sees the first time a book opens.
/// </summary>
public sealed class ArFirstEntryStall : ILongFigure
{
    public string Name => "ar_entry_stall_first_ms";

    public string Unit => "ms";

    public double Measure() => ArEntryStall.Longest();
}
