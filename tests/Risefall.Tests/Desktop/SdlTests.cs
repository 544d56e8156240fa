using Risefall.Desktop;

namespace Risefall.Tests.Desktop;

public sealed class SdlTests
{
    /// <summary>The game finishes its drawing on the way out, also when it stops before its window and OpenGL
    /// context exist: then there is nothing to finish, and nothing is called.</summary>
    [Fact]
    public void FinishingTheDrawingWithoutAContextDoesNothing() => Assert.False(Sdl.TryFinishDrawing());
}
