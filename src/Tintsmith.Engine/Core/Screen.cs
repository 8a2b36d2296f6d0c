namespace Tintsmith.Engine;

/// <summary>Size of the drawing surface in pixels, as the platform reports it.</summary>
public static class Screen
{
    public static int width => EngineContext.current.platform.ScreenWidth;
    public static int height => EngineContext.current.platform.ScreenHeight;

    public static bool fullScreen
    {
        get => EngineContext.current.fullScreenRequested;
        set
        {
            EngineContext.current.fullScreenRequested = value;
            Application.platform.RequestFullScreen(value);
        }
    }
}
