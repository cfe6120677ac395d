using System.Text;
using Wobble.Desktop;
using Wobble.Engine.Core;
using Wobble.Engine.Logging;
using Wobble.Engine.Platform;
using Wobble.Engine.Storage;
using Wobble.Game.Core.Levels;
using Wobble.Game.Services;
using Zell.Localization;

namespace Wobble.Robustness.Tests;

/// <summary>
/// How each file the game reads must take damage: the check answers null when the reader did what it
/// should, or what went wrong ("crash: …" for an exception that escaped, "lost: …" for data lost).
/// </summary>
public static class FileChecks
{
    public static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    public static Runtime NewRuntime(string root)
    {
        var runtime = new Runtime(new AppInfo
        {
            ProductName = "Proof",
            Identifier = "com.example.proof",
            Version = "0.0.0",
            DataDirectory = Path.Combine(root, "data"),
            CacheDirectory = Path.Combine(root, "cache"),
            AssetsDirectory = Assets,
            Seed = 1,
            IsHeadless = true,
        });
        runtime.Logger.EchoToStandardError = false;
        runtime.Logger.KeepHistory = true;
        return runtime;
    }

    /// <summary>The store: read, or moved aside with its bytes kept and a clear log line; never overwritten.</summary>
    public static string? Store(string root, byte[] bytes)
    {
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        var path = Path.Combine(data, KeyValueStore.FileName);
        File.WriteAllBytes(path, bytes);
        var log = new Logger { EchoToStandardError = false, KeepHistory = true };
        var store = new KeyValueStore(path, log);
        _ = store.GetInt("record");
        var aside = Directory.GetFiles(data, KeyValueStore.FileName + ".broken-*");
        if (aside.Length == 0)
        {
            // Read as it was: reading alone must not have changed the file.
            if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            {
                return "lost: the store was changed by reading it";
            }
            return null;
        }
        if (!log.History.Exists(m => m.Kind == LogKind.Error && m.Message.Contains("could not be read", StringComparison.Ordinal)))
        {
            return "lost: the store was moved aside without a log line";
        }
        store.SetInt("record", 1);
        store.Persist();
        if (!File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(bytes))
        {
            return "lost: the unreadable store's bytes did not survive beside the new store";
        }
        return null;
    }

    /// <summary>A level file: read, or refused with a message naming the file; what is read also builds and runs.</summary>
    public static string? Level(string root, string fileName, byte[] bytes)
    {
        LevelData level;
        try
        {
            level = LevelFileReader.Read(fileName, Decode(bytes));
        }
        catch (LevelFileError error)
        {
            return error.Message.StartsWith(fileName + ": ", StringComparison.Ordinal) ? null : "refused without naming the file: " + error.Message;
        }
        using var runtime = NewRuntime(root);
        runtime.Scenes.Add("Damaged", r => LevelBuilder.Build(r, level));
        runtime.Scenes.LoadNow("Damaged");
        for (var i = 0; i < 30; i++)
        {
            runtime.RunFrame(1f / 60f);
        }
        var exception = runtime.Logger.History.Find(m => m.Kind == LogKind.Exception);
        return exception.Message is null ? null : "crash: the level was read but broke the game: " + exception.Message;
    }

    /// <summary>The window placement: a sane placement or none (the defaults), never an exception.</summary>
    public static string? Window(string root, byte[] bytes)
    {
        Directory.CreateDirectory(root);
        File.WriteAllBytes(Path.Combine(root, WindowPlacement.FileName), bytes);
        var placement = WindowPlacement.Load(root);
        return placement is null or { Width: >= 200 and <= 16384, Height: >= 200 and <= 16384 } ? null : $"lost: an unusable placement was taken: {placement}";
    }

    /// <summary>The reminders: read or started empty with a warning; showing what is due and scheduling go on.</summary>
    public static string? Notifications(string root, byte[] bytes)
    {
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        File.WriteAllBytes(Path.Combine(data, LocalNotifications.FileName), bytes);
        using var runtime = NewRuntime(root);
        var reminders = new LocalNotifications { UseDesktop = false };
        runtime.AddSystem(reminders);
        reminders.UtcNow = () => new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        reminders.ShowDue();
        reminders.Schedule(new Notification { Id = 1, Title = "t", Message = "m" }, 1000, 0);
        return null;
    }

    /// <summary>A language table: read into texts, never an exception; every text a key gives is text.</summary>
    public static string? Language(string root, string name, byte[] bytes)
    {
        var assets = Path.Combine(root, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Localization"));
        File.WriteAllBytes(Path.Combine(assets, "Localization", name), bytes);
        using var runtime = new Runtime(new AppInfo
        {
            ProductName = "Proof",
            Identifier = "com.example.proof",
            Version = "0.0.0",
            DataDirectory = Path.Combine(root, "data"),
            CacheDirectory = Path.Combine(root, "cache"),
            AssetsDirectory = assets,
            Seed = 1,
            IsHeadless = true,
        });
        runtime.Logger.EchoToStandardError = false;
        runtime.Store.SetString(LocalizationService.LOCALIZATION_KEY, Path.GetFileNameWithoutExtension(name));
        var service = LocalizationService.Instance;
        foreach (var key in new[] { "ui.play", "ui.hint", "gameplay.bestscore", "no.such.key" })
        {
            if (service.GetTextByKey(key) is null)
            {
                return $"crash: no text at all for '{key}'";
            }
        }
        return null;
    }

    /// <summary>The ad list from the content server: a list, or none and why; never an exception.</summary>
    public static string? AdList(string root, byte[] bytes)
    {
        var catalog = Zellhub.AdCatalog.Parse(Decode(bytes), out var error);
        if (catalog is null)
        {
            return error.Length > 0 ? null : "refused without saying why";
        }
        foreach (var format in new[] { "rewarded", "interstitial", "banner" })
        {
            _ = catalog.For(format);
        }
        return null;
    }

    /// <summary>The ad list with a field written twice: refused, naming the field.</summary>
    public static string? AdListWithARepeat(string root, byte[] bytes)
    {
        var catalog = Zellhub.AdCatalog.Parse(Decode(bytes), out var error);
        if (catalog is not null)
        {
            return "a field written twice was taken";
        }
        return error.EndsWith("is given twice", StringComparison.Ordinal) ? null : $"refused for another reason: {error}";
    }

    /// <summary>The banner list from the content server: lines it can use, the rest left out; never an exception.</summary>
    public static string? BannerList(string root, byte[] bytes)
    {
        _ = Zellhub.CrossPromoBanner.ParseBannerList(Decode(bytes)).Count;
        return null;
    }

    /// <summary>Text the way the game reads its files: UTF-8, or as the byte-order mark says.</summary>
    public static string Decode(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
