using Furrow.Engine.Core;

namespace Furrow.Game.Controls;

/// <summary>
/// Screen-scale helpers: GUI positions and sizes are authored for an 800 by 480 screen and scaled to the real
/// one. The helpers take no runtime argument; they read the screen and input of the runtime that the calling
/// component published on this thread with <see cref="Use"/> (the wheels do so at the top of each of their
/// steps). Publishing is a plain reference store, so it costs nothing per frame, and several runtimes on
/// different threads (tests) never see each other's screen.
/// </summary>
public static class UtilsX
{
    [ThreadStatic] private static Runtime? t_runtime;

    /// <summary>Makes <paramref name="runtime"/> the one whose screen and input these helpers read on this thread.</summary>
    public static void Use(Runtime runtime) => t_runtime = runtime;

    private static Runtime Current =>
        t_runtime ?? throw new InvalidOperationException("UtilsX has no runtime on this thread: call UtilsX.Use(runtime) from the component first");

    /// <summary>A reference-screen x (of 800) in pixels of the real screen.</summary>
    public static float getX(float valX) => ScaleX(valX, Current.Screen.Width);

    /// <summary>A reference-screen y (of 480) in pixels of the real screen.</summary>
    public static float getY(float valY) => ScaleY(valY, Current.Screen.Height);

    public static float percX(float valX) => ScaleX(valX, Current.Screen.Width);

    public static float percY(float valY) => ScaleY(valY, Current.Screen.Height);

    /// <summary>True in the frame in which the back key (Escape) went down.</summary>
    public static bool isBackKeyPressed() => Current.Input.GetKeyDown(Engine.Input.KeyCode.Escape);

    // The percent round trip is kept step by step: the wheel's sizes are tuned to these exact float results.
    /// <summary>The reference screen the GUI is authored for.</summary>
    internal const float ReferenceWidth = 800f, ReferenceHeight = 480f;

    internal static float ScaleX(float valX, float screenWidth) => valX / 800f * 100f / 100f * screenWidth;

    internal static float ScaleY(float valY, float screenHeight) => valY / 480f * 100f / 100f * screenHeight;
}
