/*
 * Focus choices passed to a backend's SetFocusMode, which may refuse one by returning false.
 */
namespace Trailbook.Tracking.Sdk;

public enum FocusMode
{
    Normal = 0,
    TriggerAuto = 1,
    ContinuousAuto = 2,
    Infinity = 3,
    Macro = 4,
}
