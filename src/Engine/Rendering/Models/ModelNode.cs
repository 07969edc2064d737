using System.Numerics;

namespace Trailbook.Engine.Rendering.Models;

/// <summary>One node of a loaded model: its local pose in engine space, what it draws and its children.</summary>
public sealed record ModelNode(
    string Name,
    Vector3 Position,
    Quaternion Rotation,
    Vector3 Scale,
    IReadOnlyList<ModelPart> Parts,
    IReadOnlyList<ModelNode> Children);
