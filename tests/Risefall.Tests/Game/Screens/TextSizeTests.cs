/*
 * Checks that a chosen text size scales the interface at once and is read back by a second host
 * started on the same data folder, and that sizes not on offer are refused or read as 100.
 */
using Risefall.Game.Screens;

namespace Risefall.Tests.Game.Screens;

public sealed class TextSizeTests
{
    [Theory]
    [InlineData(150, 150)]
    [InlineData(125, 125)]
    [InlineData(100, 100)]
    [InlineData(140, 100)]  // not offered: refused, the size stays
    [InlineData(0, 100)]
    public void TheChosenSizeIsKeptAndAppliedAtTheNextStart(int asked, int kept)
    {
        var folder = Directory.CreateTempSubdirectory("risefall-text-size").FullName;
        try
        {
            using (var host = HeadlessHost.Start(new HostOptions { DataDirectory = folder }))
            {
                host.Step();
                // Set returns whether the size was taken: asking for 140 gives false and leaves
                // 100, a scale of 1.
                Assert.Equal(asked == kept, TextSize.Set(host.Engine, asked));
                Assert.Equal(kept / 100f, host.Engine.Ui.TextScale);
            }
            using var again = HeadlessHost.Start(new HostOptions { DataDirectory = folder });
            again.Step();
            Assert.Equal(kept, TextSize.Stored(again.Engine));
            Assert.Equal(kept / 100f, again.Engine.Ui.TextScale);
            // Next steps through the three offered sizes and wraps from the last to the first.
            Assert.Equal(TextSize.Percents[(TextSize.Percents.ToList().IndexOf(kept) + 1) % 3], TextSize.Next(again.Engine));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AStoredSizeThatIsNotOfferedReadsAsOneHundred()
    {
        using var host = HeadlessHost.Start();
        // Written straight to the settings, past the check in Set, so Load has to reject it.
        host.Engine.Settings.SetInt(TextSize.Key, 300);
        TextSize.Load(host.Engine);
        Assert.Equal(1f, host.Engine.Ui.TextScale);
    }
}
