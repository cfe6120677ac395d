using Wobble.Engine.Logging;
using Wobble.Engine.Storage;

// Writes the store over and over until it is killed; the tests kill it at random moments and then
// check that the file on disk is still whole. Each round stores the round number under every key,
// so a whole file has one value throughout.
var path = args[0];
var store = new KeyValueStore(path, new Logger { EchoToStandardError = false });
var keys = new string[64];
for (var i = 0; i < keys.Length; i++)
{
    keys[i] = $"key_{i:00}";
}
Console.WriteLine("ready");
for (var round = 1; ; round++)
{
    foreach (var key in keys)
    {
        store.SetInt(key, round);
    }
    store.SetString("text", new string('x', 2000 + (round % 500)));
    store.Persist();
}
