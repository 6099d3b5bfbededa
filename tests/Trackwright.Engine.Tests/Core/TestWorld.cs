/*
 * Creates headless hosts for tests; the caller disposes the one it gets.
 */
using Trackwright.Engine;

namespace Trackwright.Engine.Tests.Core;

static class TestWorld
{
    public static HeadlessHost Host(float frameTime = 0.02f) => new(new HeadlessOptions { FrameTime = frameTime });
}
