namespace Trailbook.Bench;

/// <summary>A figure whose one run is already long enough to be steady (a minute of frames): measured once, not repeated.</summary>
public interface ILongFigure : IBenchmark;
