namespace Trailbook.Content;

/// <summary>Where the download manager is with the selected product; the panel shows the stage and nothing else.</summary>
public enum DownloadStage
{
    /// <summary>Inactive: not yet started, cancelled, or done with the connection status.</summary>
    Idle,

    /// <summary>Checking the connection and reading the catalogue.</summary>
    Checking,

    /// <summary>The catalogue entry is read: is the product on the device at its version?</summary>
    Deciding,

    /// <summary>The product is on the device (at the catalogue's version, or restored offline): only confirmation is needed.</summary>
    Confirming,

    /// <summary>The download button is offered.</summary>
    Offering,

    /// <summary>The bundle and the pair files are on their way.</summary>
    Downloading,

    /// <summary>Everything is there: the product is being handed over to its scene.</summary>
    HandingOver,

    /// <summary>No connection and nothing usable on the device, a catalogue that cannot be read, or a download stopped.</summary>
    Failed,
}
