using Risefall.Platform;

namespace Risefall.Content;

public static class BoardScene
{
    public static void Build(Engine engine, SceneRefs refs)
    {
        _ = engine;
        _ = refs;
    }
}
