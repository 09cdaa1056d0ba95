using Brimo.Game.Progress;
using Brimo.Game.Scoring;
using Brimo.Runtime;

// Saves the progress over and over in the data folder given as the only argument, a new total score
// each time, and prints each total once its save has returned; the kill test stops it mid-write.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Brimo.SaveProbe DATA_DIR");
    return 2;
}
using var engine = new Engine(new EngineOptions { DataFolder = args[0], LogToConsole = false });
var store = engine.CreateObject("Progress").AddComponent<SaveGameHandler>();
store.LoadGameData();
var stdout = Console.Out;
for (int n = store.localData.totalScore + 1; ; n++)
{
    store.localData.totalScore = n;
    store.SetLevelData(1 + n % 6, n, n % 4, (FinishedLevelState)(n % 5));
    store.SaveLocalData();
    stdout.WriteLine(n);
    stdout.Flush();
}
