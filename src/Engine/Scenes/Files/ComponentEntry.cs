/*
 * Carries one parsed component; Fields points into the SceneDocument's JSON and dies with it.
 */
using System.Text.Json;

namespace Trailbook.Engine.Scenes.Files;

public sealed record ComponentEntry(string Type, bool Enabled, JsonElement? Fields);
