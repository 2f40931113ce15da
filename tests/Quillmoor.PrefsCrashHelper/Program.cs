using System.Globalization;
using Quillmoor.Platform;
using Quillmoor.Platform.Logging;
using Quillmoor.Platform.Storage;
using Quillmoor.PrefsCrashHelper;

// Usage: Quillmoor.PrefsCrashHelper PROFILE_DIR [background]
// Saves ever newer versions (each with a payload derived from its number) until it is killed; with
// "background", through the store's writer thread. Prints "saving" once the first save is on disk, so the
// killer knows the loop runs.
var log = new GameLog();
log.AddSink(new TextWriterLogSink(Console.Error));
var store = new PrefsStore(args[0], log, writeInBackground: args.Length > 1 && args[1] == "background");
var version = store.HasKey("version") ? long.Parse(store.GetString("version"), CultureInfo.InvariantCulture) : 0;
var first = true;
while (true)
{
    version++;
    store.SetString("version", version.ToString(CultureInfo.InvariantCulture));
    store.SetString("payload", PrefsPayload.For(version));
    store.Save();
    if (first)
    {
        first = false;
        store.Flush();
        Console.Out.WriteLine("saving");
        Console.Out.Flush();
    }
}
