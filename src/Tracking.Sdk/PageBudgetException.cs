namespace Trailbook.Tracking.Sdk;

/// <summary>
/// A page database that was not loaded because, with the pages loaded already, its pages would decode to more than all
/// loaded pages may: its files are sound, so they stay on the device.
/// </summary>
public sealed class PageBudgetException(string message) : Exception(message);
