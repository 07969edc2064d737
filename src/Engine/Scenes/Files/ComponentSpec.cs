/*
 * Describes a component by type name, enabled flag and optional undecoded JSON fields.
 */
using System.Text.Json;

namespace Trailbook.Engine.Scenes.Files;

public sealed record ComponentSpec(string Type, bool Enabled, JsonElement? Fields);
