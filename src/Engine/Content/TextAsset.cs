/*
 * Pairs a file's decoded text with the path it was requested by.
 */
namespace Trailbook.Engine.Content;

public sealed record TextAsset(string Path, string Text);
