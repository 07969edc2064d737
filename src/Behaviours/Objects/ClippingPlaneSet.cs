using Trailbook.Engine.Objects;

namespace Trailbook.Behaviours.Objects;

/// <summary>Named by content scenes; it holds nothing and does nothing.</summary>
public sealed class ClippingPlaneSet : Behaviour;
