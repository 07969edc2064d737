/*
 * Counts its updates in a public field that scene JSON can set.
 */
using Trailbook.Engine.Objects;

namespace Trailbook.Bench.Engine;

public sealed class Ticker : Behaviour
{
    public int ticks;

    protected override void Update() => ticks++;
}
