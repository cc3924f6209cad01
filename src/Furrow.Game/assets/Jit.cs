using System.Runtime.CompilerServices;

namespace Furrow.Game.Assets;

/// <summary>
/// Resources are generated once, on first load, usually while a scene is starting. The runtime would
/// first run the per-pixel and per-sample code unoptimised and only recompile it after a delay that
/// keeps restarting while new code is being compiled, so generation would run at a fraction of its
/// speed. The inner-loop methods and lambdas are therefore marked to be compiled optimised at once.
/// </summary>
internal static class Jit
{
    public const MethodImplOptions Hot = MethodImplOptions.AggressiveOptimization;
}
