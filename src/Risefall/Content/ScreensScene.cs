using Risefall.Platform;

namespace Risefall.Content;

public static class ScreensScene
{
    public static void Build(Engine engine, SceneRefs refs)
    {
        _ = engine;
        _ = refs;
    }
}
