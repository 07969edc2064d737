/*
 * Start-up stages in ascending order; an unset field reads as NotInitialized, the zero value.
 */
namespace Trailbook.Tracking.Sdk;

public enum InitializationState
{
    NotInitialized = 0,
    Initializing = 1,
    Initialized = 2,
}
