using Quillmoor.Game.Run;
using Quillmoor.Game.Storage;
using Quillmoor.Platform;

namespace Quillmoor.Desktop.Reporting;

/// <summary>
/// Adds the run's results: the best distance the player reached in this process, the deaths, and the
/// coin count stored at exit.
/// </summary>
internal sealed class GameplayProbe : IRunProbe
{
    public void Contribute(RunReport report, Engine engine)
    {
        var run = RunTracker.Snapshot(engine);
        report.Set("distance", run.BestDistance)
            .Set("deaths", run.Deaths)
            .Set("coins", StoredCoins(engine));
    }

    private static int StoredCoins(Engine engine)
    {
        using var _ = engine.Enter();
        if (!engine.Prefs.HasKey("Coins"))
        {
            return 0;
        }

        try
        {
            return int.Parse(new Datahandling().GetData("Coins"), System.Globalization.CultureInfo.CurrentCulture);
        }
        catch (Exception e) when (e is StoredValueException or FormatException or OverflowException)
        {
            engine.Log.Warning("The stored coin count cannot be read for the report", e);
            return -1;
        }
    }
}
