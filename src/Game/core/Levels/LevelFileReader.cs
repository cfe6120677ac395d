/*
 * Turns the JSON text of a level into a LevelData, or throws a LevelFileError for the first
 * problem it finds. ReadFile fetches the text from disk and Read takes it ready-made; both end in
 * ReadText, which parses it and hands each kind of entry to its own method. Those methods share
 * the small field readers further down, where an absent optional field comes back as null and the
 * caller supplies the default. A Place travels along with the JSON element to say where the
 * trouble is. An object's kind is checked before its field names, and those before its values,
 * because later steps rely on earlier ones.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Tweening;
using Wobble.Game.Core.Runs;
using Wobble.Game.LevelObjects;

namespace Wobble.Game.Core.Levels;

/// <summary>
/// Reads a hand-written level file and refuses one that cannot be used, with a message that names
/// the file, the entry and the field ("WK_level_02.json: platforms[3]: 'size' must be …").
/// </summary>
public static class LevelFileReader
{
    /// <summary>
    /// Checked after the platforms have been read, so a faulty platform is reported before a list
    /// that is too short.
    /// </summary>
    public const int MIN_PLATFORMS = 3;

    /// <summary>
    /// CheckFields compares names with these lists, case included, and prints the list in its
    /// message. A new field has to be added here as well as read below, or a file that uses it is
    /// refused as having an unknown field.
    /// </summary>
    private static readonly string[] TopFields = ["ambientCount", "spawn", "platforms", "hazards", "checkpoints", "finish", "decoration", "grids", "par"];
    private static readonly string[] PlatformFields = ["type", "position", "size", "move"];
    private static readonly string[] MoveFields = ["kind", "deltaA", "deltaB", "speed", "loop", "ease", "delay"];
    private static readonly string[] HazardFields = ["type", "position", "yaw", "mode", "period", "phase", "length", "amplitude", "height"];
    /// <summary>
    /// These names, like the geyser's, also stand in HazardFields. Without that, CheckFields would
    /// call them unknown before ReadHazard could say which type of hazard they belong to.
    /// </summary>
    private static readonly string[] HammerOnlyFields = ["mode", "length", "amplitude"];
    private static readonly string[] GeyserOnlyFields = ["height"];
    private static readonly string[] GridFields = ["position", "spacing", "constraint", "constraintCount", "adjustLocalScale", "localScale", "items"];
    /// <summary>
    /// "position" is listed although grid items may not have it: ReadDecoration refuses it there
    /// with a message that gives the reason.
    /// </summary>
    private static readonly string[] DecorationFields = ["shape", "position", "size", "color", "rotate"];
    private static readonly string[] Shapes = ["box", "sphere", "cylinder", "capsule"];

    /// <summary>Theme count: <c>ambientCount</c> must be below it.</summary>
    public const int THEMES = 3;

    // Sane ranges: a finite number far outside them breaks the physics or the tweens deep in the
    // build, with no word of which file did it.

    /// <summary>Largest distance from the origin of any position, in metres.</summary>
    public const float MAX_POSITION = 10000f;

    /// <summary>Largest side of a box, and largest travel of a mover, in metres.</summary>
    public const float MAX_SIZE = 1000f;

    /// <summary>Largest speed (m/s) or leg time (s) of a mover.</summary>
    public const float MAX_SPEED = 1000f;

    /// <summary>Shortest and longest hazard period, in seconds.</summary>
    public const float MIN_PERIOD = 0.1f;

    /// <summary>
    /// The upper end of the range that MIN_PERIOD opens. Both ends are allowed: 600 passes, 600.5
    /// does not.
    /// </summary>
    public const float MAX_PERIOD = 600f;

    /// <summary>Longest delay or phase, in seconds.</summary>
    public const float MAX_DELAY = 3600f;

    /// <summary>Largest grid spacing and scale.</summary>
    public const float MAX_GRID = 1000f;

    /// <summary>Largest constraint count of a grid, either sign.</summary>
    public const int MAX_GRID_COUNT = 10000;

    // Size limits: a level a designer writes by hand holds tens of each; these leave room for long
    // generated courses while keeping a file's build well under a second and its memory small.

    /// <summary>Largest level file, in bytes (1 MiB).</summary>
    public const int MAX_FILE_BYTES = 1024 * 1024;

    /// <summary>Most platforms in a level.</summary>
    public const int MAX_PLATFORMS = 2000;

    /// <summary>Most hazards in a level.</summary>
    public const int MAX_HAZARDS = 500;

    /// <summary>Most checkpoints in a level.</summary>
    public const int MAX_CHECKPOINTS = 500;

    /// <summary>Most decorations in a level: its decoration list and every grid's items together.</summary>
    public const int MAX_DECORATIONS = 2000;

    /// <summary>Most grids in a level.</summary>
    public const int MAX_GRIDS = 100;

    /// <summary>
    /// Reads the level file at <paramref name="path"/> (<paramref name="fileName"/> in messages),
    /// refusing one past <see cref="MAX_FILE_BYTES"/> before reading it.
    /// </summary>
    public static LevelData ReadFile(string fileName, string? path)
    {
        // Stays null for a null path, a missing file or a failed read; ReadText turns that null
        // into one "could not be read" message.
        string? text = null;
        try
        {
            if (path is not null && File.Exists(path))
            {
                var length = new FileInfo(path).Length;
                if (length > MAX_FILE_BYTES)
                {
                    // Passes the catch below untouched, because LevelFileError is neither an
                    // IOException nor an UnauthorizedAccessException.
                    throw TooBig(fileName, length);
                }
                text = File.ReadAllText(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The exists test does not rule this out: a file can be locked, forbidden or deleted
            // before it is opened.
            text = null;
        }
        return Read(fileName, text);
    }

    /// <summary>
    /// Shared by the check on the file's length and the one on the text, so both report the same
    /// limit in the same words.
    /// </summary>
    private static LevelFileError TooBig(string fileName, long bytes) =>
        new($"{fileName}: the file is {bytes} bytes; a level file may be at most {MAX_FILE_BYTES} bytes (1 MiB)");

    /// <summary>
    /// Reads a level from text already in memory; &lt;paramref name="fileName"/&gt; serves the
    /// messages and LevelData.FileName, and nothing is opened. A null text is refused as a file
    /// that could not be read.
    /// </summary>
    public static LevelData Read(string fileName, string? text)
    {
        try
        {
            return ReadText(fileName, text);
        }
        catch (InvalidOperationException ex)
        {
            // The JSON reader takes escapes such as a lone "\uD800" and fails only when the text is read.
            throw new LevelFileError($"{fileName}: text that is not valid Unicode: {ex.Message}");
        }
    }

    /// <summary>
    /// Works from the outside in: size, JSON syntax, top-level fields, the entries, and last the
    /// rules that compare parts of the finished level. The first failure ends the reading, so this
    /// order decides which of several mistakes is reported.
    /// </summary>
    private static LevelData ReadText(string fileName, string? text)
    {
        if (text is null)
        {
            throw new LevelFileError($"{fileName}: the file could not be read");
        }
        // The limit is in bytes but the length counts UTF-16 units, which take at most 3 bytes
        // each in UTF-8. A text of 262,144 units or fewer is at most 786,432 bytes, so the slower
        // count can be skipped for it.
        if (text.Length > MAX_FILE_BYTES / 4 && Encoding.UTF8.GetByteCount(text) is var bytes && bytes > MAX_FILE_BYTES)
        {
            throw TooBig(fileName, bytes);
        }
        JsonDocument document;
        try
        {
            // Comments and trailing commas are let through to suit hand-written files. The parser
            // does not object to a field given twice; CheckFields does that.
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new LevelFileError($"{fileName}: not valid JSON ({JsonPlace(text, ex)}): {JsonReason(ex)}");
        }
        // JsonElements read from the document's memory and fail once it is disposed. Everything
        // must be copied into plain data inside this block, which is why each lazy Select ends in
        // ToList.
        using (document)
        {
            var root = document.RootElement;
            // "level" doubles as the mark of the top level: Place.Entry leaves it out of the names
            // it builds.
            var at = new Place(fileName, "level");
            Expect(root, JsonValueKind.Object, at, "the level", "an object");
            CheckFields(root, TopFields, at);

            // Read ahead of the other values so that the count can be checked; a bad platform is
            // thus reported before a bad ambientCount.
            var platforms = List(root, "platforms", at, required: true, MAX_PLATFORMS).Select((e, i) => ReadPlatform(e, at.Entry($"platforms[{i}]"))).ToList();
            if (platforms.Count < MIN_PLATFORMS)
            {
                throw at.Fail("platforms", $"a level needs at least {MIN_PLATFORMS} platforms, this one has {platforms.Count}");
            }
            // The initialisers run in the order written, so a mistake in "spawn" is reported
            // before one in "hazards". Missing optional lists become empty lists, not null.
            var level = new LevelData
            {
                FileName = fileName,
                AmbientCount = Int(root, "ambientCount", at, required: true, min: 0, max: THEMES - 1),
                Spawn = Vec(root, "spawn", at, required: true, MAX_POSITION)!.Value,
                Platforms = platforms,
                Hazards = List(root, "hazards", at, required: false, MAX_HAZARDS).Select((e, i) => ReadHazard(e, at.Entry($"hazards[{i}]"))).ToList(),
                Checkpoints = List(root, "checkpoints", at, required: false, MAX_CHECKPOINTS).Select((e, i) => ReadPoint(e, at.Entry($"checkpoints[{i}]"))).ToList(),
                Finish = ReadPoint(Field(root, "finish", at, required: true)!.Value, at.Entry("finish")),
                Decoration = List(root, "decoration", at, required: false, MAX_DECORATIONS).Select((e, i) => ReadDecoration(e, at.Entry($"decoration[{i}]"))).ToList(),
                Grids = List(root, "grids", at, required: false, MAX_GRIDS).Select((e, i) => ReadGrid(e, at.Entry($"grids[{i}]"))).ToList(),
                Par = ReadPar(root, at),
            };
            // The limits given to List hold for one list at a time. Here 1,500 decorations and a
            // grid of 600 items each pass, but their total of 2,100 is refused. "decoration" alone
            // cannot exceed the limit at this point, so the message can point to "grids".
            var decorations = level.Decoration.Count + level.Grids.Sum(g => g.Items.Count);
            if (decorations > MAX_DECORATIONS)
            {
                throw at.Fail("grids", $"a level may hold at most {MAX_DECORATIONS} decorations with its grids' items, this one has {decorations}");
            }
            // Compares z alone, and equal values are refused too: with the spawn at z 0, a finish
            // at z 0 fails however far it lies to the side.
            if (level.Finish.Z <= level.Spawn.Z)
            {
                throw at.Entry("finish").Fail("position", $"the finish (z {Num(level.Finish.Z)}) must lie ahead of the spawn point (z {Num(level.Spawn.Z)})");
            }
            return level;
        }
    }

    private static PlatformData ReadPlatform(JsonElement e, Place at)
    {
        Expect(e, JsonValueKind.Object, at, "a platform", "an object");
        CheckFields(e, PlatformFields, at);
        // The match is exact, so "Lava" is refused. A missing or null type has already thrown
        // inside Str.
        var kind = Str(e, "type", at, required: true) switch
        {
            "plain" => PlatformKind.Plain,
            "lava" => PlatformKind.Lava,
            "crumbling" => PlatformKind.Crumbling,
            var other => throw at.Fail("type", $"'{other}' is not a platform type (plain, lava, crumbling)"),
        };
        // Vec limits the distance from zero and lets negative numbers and 0 through, so the sign
        // needs its own check: [4, 0, 4] passes Vec and fails below.
        var size = Vec(e, "size", at, required: true, MAX_SIZE)!.Value;
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0)
        {
            throw at.Fail("size", "every side must be greater than 0");
        }
        // Stays null for a platform without "move", or with "move": null, which is how LevelData
        // marks one that has no mover.
        MoveData? move = null;
        if (Field(e, "move", at, required: false) is { } m)
        {
            move = ReadMove(m, at.Entry("move"));
        }
        return new PlatformData { Kind = kind, Position = Vec(e, "position", at, required: true, MAX_POSITION)!.Value, Size = size, Move = move };
    }

    /// <summary>
    /// Sets each property of MoveData, so for a level file the defaults written here win over the
    /// record's own. Change a default in both places to keep them alike.
    /// </summary>
    private static MoveData ReadMove(JsonElement e, Place at)
    {
        Expect(e, JsonValueKind.Object, at, "a move", "an object");
        CheckFields(e, MoveFields, at);
        var kind = Str(e, "kind", at, required: true) switch
        {
            "MoveOnLine" => MoverKind.MoveOnLine,
            "MoveOnLine2" => MoverKind.MoveOnLine2,
            var other => throw at.Fail("kind", $"'{other}' is not a mover (MoveOnLine, MoveOnLine2)"),
        };
        // Given no minimum, so that 0 and negative speeds get the plainer message below. The test
        // sees the value as a float: 1e-60 has become 0 by then and is refused as well.
        var speed = Float(e, "speed", at, required: false, max: MAX_SPEED) ?? 2f;
        if (speed <= 0)
        {
            throw at.Fail("speed", "must be greater than 0");
        }
        var loop = Named(e, "loop", at, LoopKind.PingPong, text => $"'{text}' is not a loop kind ({string.Join(", ", Enum.GetNames<LoopKind>())})");
        var ease = Named(e, "ease", at, Ease.InOutSine, text => $"'{text}' is not an ease (for example Linear, InOutSine, OutBack)");
        return new MoveData
        {
            Kind = kind,
            DeltaA = Vec(e, "deltaA", at, required: false, MAX_SIZE) ?? Vector3.Zero,
            DeltaB = Vec(e, "deltaB", at, required: false, MAX_SIZE) ?? Vector3.Zero,
            Speed = speed,
            Loop = loop,
            Ease = ease,
            Delay = Float(e, "delay", at, required: false, min: 0, max: MAX_DELAY) ?? 0f,
        };
    }

    /// <summary>
    /// Builds either type of hazard from one set of fields. Fields of the other type are refused
    /// rather than ignored, so the values that do not apply are left at their defaults: a geyser
    /// gets length 3 and amplitude 60.
    /// </summary>
    private static HazardData ReadHazard(JsonElement e, Place at)
    {
        Expect(e, JsonValueKind.Object, at, "a hazard", "an object");
        CheckFields(e, HazardFields, at);
        var type = Str(e, "type", at, required: true) switch
        {
            "hammer" => HazardType.Hammer,
            "geyser" => HazardType.Geyser,
            var other => throw at.Fail("type", $"'{other}' is not a hazard type (hammer, geyser)"),
        };
        // Picks the list of the opposite type. TryGetProperty is used instead of Field because
        // Field treats null as absent, whereas "height": null on a hammer is to be refused too.
        foreach (var field in type == HazardType.Hammer ? GeyserOnlyFields : HammerOnlyFields)
        {
            if (e.TryGetProperty(field, out _))
            {
                throw at.Fail(field, $"is not a field of a {LevelNames.Of(type)} (only {(type == HazardType.Hammer ? "geysers" : "hammers")} have it)");
            }
        }
        // An absent mode arrives as null and means a swing. A geyser takes that branch as well,
        // since the loop above has refused its "mode".
        var mode = Str(e, "mode", at, required: false) switch
        {
            null or "swing" => HammerMode.Swing,
            "trigger" => HammerMode.Trigger,
            var other => throw at.Fail("mode", $"'{other}' is not a hammer mode (swing, trigger)"),
        };
        // Read without limits and checked in two steps, so that 0 is told "greater than 0" and
        // 0.05 is given the range. A huge number such as 1e300 comes back as the largest float and
        // fails the second step.
        var period = Float(e, "period", at, required: false) ?? 2f;
        if (period <= 0)
        {
            throw at.Fail("period", "must be greater than 0");
        }
        // Compares floats with floats, which lets a period of exactly 0.1 in. As a double, 0.1 is
        // slightly less than MIN_PERIOD widened to a double and would be refused.
        if (period < MIN_PERIOD || period > MAX_PERIOD)
        {
            throw at.Fail("period", $"must be from {Num(MIN_PERIOD)} to {Num(MAX_PERIOD)} seconds");
        }
        return new HazardData
        {
            Type = type,
            Position = Vec(e, "position", at, required: true, MAX_POSITION)!.Value,
            Yaw = Float(e, "yaw", at, required: false, min: -360f, max: 360f) ?? 0f,
            Mode = mode,
            Period = period,
            Phase = Float(e, "phase", at, required: false, min: 0, max: MAX_DELAY) ?? 0f,
            Length = Between(e, "length", at, 0.5f, 10f) ?? 3f,
            Amplitude = Between(e, "amplitude", at, 5f, 85f) ?? 60f,
            Height = Between(e, "height", at, 0.5f, 10f) ?? 2.5f,
        };
    }

    /// <summary>
    /// Reads the layout values and the items but places nothing: the items keep position zero, and
    /// the grid's own values are stored beside them.
    /// </summary>
    private static GridData ReadGrid(JsonElement e, Place at)
    {
        Expect(e, JsonValueKind.Object, at, "a grid", "an object");
        CheckFields(e, GridFields, at);
        var constraint = Named(e, "constraint", at, Constraint.FixedColumnCount,
            text => $"'{text}' is not a constraint ({string.Join(", ", Enum.GetNames<Constraint>())})");
        // The count when the field is absent or null. Int cannot return "absent", so presence is
        // tested before it is called.
        var count = 2;
        if (Field(e, "constraintCount", at, required: false) is not null)
        {
            // Any whole number: the grid tool corrects a count below 1 when the level is loaded.
            count = Int(e, "constraintCount", at, required: true, min: -MAX_GRID_COUNT, max: MAX_GRID_COUNT);
        }
        var spacing = Vector2.Zero;
        if (Field(e, "spacing", at, required: false) is { } s)
        {
            if (s.ValueKind != JsonValueKind.Array || s.GetArrayLength() != 2 || s.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number))
            {
                throw at.Fail("spacing", "must be a list of two numbers [between columns (x), between rows (z)]");
            }
            // Tested as doubles before GetSingle makes floats of them, so that a number past a
            // float's range is reported as out of range.
            if (s.EnumerateArray().Any(v => Math.Abs(Value(v)) > MAX_GRID))
            {
                throw at.Fail("spacing", $"every number must be from {Num(-MAX_GRID)} to {Num(MAX_GRID)}");
            }
            spacing = new Vector2(s[0].GetSingle(), s[1].GetSingle());
        }
        // Required, though an empty list passes. The limit here is for this grid alone; ReadText
        // adds up the items of all the grids.
        var items = List(e, "items", at, required: true, MAX_DECORATIONS);
        return new GridData
        {
            Position = Vec(e, "position", at, required: true, MAX_POSITION)!.Value,
            Spacing = spacing,
            Constraint = constraint,
            ConstraintCount = count,
            AdjustLocalScale = Bool(e, "adjustLocalScale", at) ?? true,
            LocalScale = Vec(e, "localScale", at, required: false, MAX_GRID) ?? Vector3.One,
            Items = items.Select((item, i) => ReadDecoration(item, at.Entry($"items[{i}]"), inGrid: true)).ToList(),
        };
    }

    /// <summary>
    /// Reads a checkpoint or the finish, an object whose one field is "position". The spawn point
    /// differs: it is written as a bare list of three numbers.
    /// </summary>
    private static Vector3 ReadPoint(JsonElement e, Place at)
    {
        Expect(e, JsonValueKind.Object, at, "a marker", "an object");
        CheckFields(e, ["position"], at);
        return Vec(e, "position", at, required: true, MAX_POSITION)!.Value;
    }

    /// <summary>
    /// Serves the level's decoration list and, with &lt;paramref name="inGrid"/&gt; set, a grid's
    /// items. The flag turns "position" from a required field into a forbidden one.
    /// </summary>
    private static DecorationData ReadDecoration(JsonElement e, Place at, bool inGrid = false)
    {
        Expect(e, JsonValueKind.Object, at, "a decoration", "an object");
        CheckFields(e, DecorationFields, at);
        // Tests for the name itself, so "position": null in a grid item is refused too.
        if (inGrid && e.TryGetProperty("position", out _))
        {
            throw at.Fail("position", "is set by the grid; leave it out of its items");
        }
        var shape = Str(e, "shape", at, required: true)!;
        if (!Shapes.Contains(shape))
        {
            throw at.Fail("shape", $"'{shape}' is not a shape ({string.Join(", ", Shapes)})");
        }
        // Kept when the colour is absent or null. A text that FromHex rejects with a
        // FormatException is reported as a LevelFileError, so that the message names the file and
        // entry.
        var color = Color.White;
        if (Str(e, "color", at, required: false) is { } hex)
        {
            try
            {
                color = Color.FromHex(hex);
            }
            catch (FormatException)
            {
                throw at.Fail("color", $"'{hex}' is not a colour of the form #RRGGBB");
            }
        }
        return new DecorationData
        {
            Shape = shape,
            Position = inGrid ? Vector3.Zero : Vec(e, "position", at, required: true, MAX_POSITION)!.Value,
            Size = Vec(e, "size", at, required: false, MAX_SIZE) ?? Vector3.One,
            Color = color,
            Rotate = Bool(e, "rotate", at) ?? false,
        };
    }

    // ---- field readers ---------------------------------------------------------------------

    private readonly record struct Place(string File, string Name)
    {
        /// <summary>
        /// Builds the path shown in messages: "platforms[3]" from the top level, then
        /// "platforms[3].move" for its mover.
        /// </summary>
        public Place Entry(string name) => new(File, Name == "level" ? name : $"{Name}.{name}");

        /// <summary>
        /// Returns the error without throwing it. Callers write "throw at.Fail(…)", which lets the
        /// compiler see that the path ends there and allows its use inside switch and conditional
        /// expressions.
        /// </summary>
        public LevelFileError Fail(string field, string problem) => new($"{File}: {Name}: '{field}' {problem}");
    }

    /// <summary>
    /// The value of <typeparamref name="T"/> a text field names exactly (as the enum spells it; no numbers,
    /// no other case), <paramref name="fallback"/> when the field is absent.
    /// </summary>
    private static T Named<T>(JsonElement e, string name, Place at, T fallback, Func<string, string> notOne) where T : struct, Enum
    {
        if (Str(e, name, at, required: false) is not { } text)
        {
            return fallback;
        }
        // Compares spelled-out names because Enum.TryParse would also take numbers such as "1" and
        // lists joined by commas.
        foreach (var value in Enum.GetValues<T>())
        {
            if (string.Equals(value.ToString(), text, StringComparison.Ordinal))
            {
                return value;
            }
        }
        throw at.Fail(name, notOne(text));
    }

    /// <summary>
    /// Must come before CheckFields and the field readers. On an element that is not an object they
    /// would raise an InvalidOperationException, which Read would report as invalid Unicode.
    /// </summary>
    private static void Expect(JsonElement e, JsonValueKind kind, Place at, string what, string shape)
    {
        if (e.ValueKind != kind)
        {
            throw new LevelFileError($"{at.File}: {at.Name}: {what} must be {shape}");
        }
    }

    /// <summary>Every field known, and none twice: JSON readers differ on which of two would win.</summary>
    private static void CheckFields(JsonElement e, string[] known, Place at)
    {
        // Names are compared with case, so "Size" is unknown rather than a second "size". Add
        // returns false for a name already in the set, which is how a repeat is found.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in e.EnumerateObject())
        {
            if (!known.Contains(property.Name))
            {
                throw at.Fail(property.Name, $"is not a known field (known: {string.Join(", ", known)})");
            }
            if (!seen.Add(property.Name))
            {
                throw at.Fail(property.Name, "is given twice; keep one");
            }
        }
    }

    /// <summary>
    /// Treats a field set to null as one left out: "speed": null gives the default speed, and
    /// "size": null is "missing". With &lt;paramref name="required"/&gt; true the result is not
    /// null, which the callers' "!" relies on.
    /// </summary>
    private static JsonElement? Field(JsonElement e, string name, Place at, bool required)
    {
        if (e.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null)
        {
            return value;
        }
        if (required)
        {
            throw at.Fail(name, "is missing");
        }
        return null;
    }

    /// <summary>
    /// Gives an empty list for an absent optional field, so callers need no null check. The length
    /// is tested before the entries are copied out, and the entries themselves are left for the
    /// caller to check.
    /// </summary>
    private static List<JsonElement> List(JsonElement e, string name, Place at, bool required, int max = int.MaxValue)
    {
        if (Field(e, name, at, required) is not { } value)
        {
            return new List<JsonElement>();
        }
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw at.Fail(name, "must be a list");
        }
        var count = value.GetArrayLength();
        if (count > max)
        {
            throw at.Fail(name, $"may hold at most {max} entries, this one has {count}");
        }
        return value.EnumerateArray().ToList();
    }

    /// <summary>
    /// Returns null only when an optional field is absent; an empty text is returned as it is.
    /// GetString throws on a broken Unicode escape, and Read turns that into a LevelFileError.
    /// </summary>
    private static string? Str(JsonElement e, string name, Place at, bool required)
    {
        if (Field(e, name, at, required) is not { } value)
        {
            return null;
        }
        return value.ValueKind == JsonValueKind.String ? value.GetString() : throw at.Fail(name, "must be text");
    }

    /// <summary>
    /// Returns null for an absent optional field, so that "?? 2f" at the call can set the default.
    /// Both limits are themselves allowed.
    /// </summary>
    private static float? Float(JsonElement e, string name, Place at, bool required, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        if (Field(e, name, at, required) is not { } value)
        {
            return null;
        }
        if (value.ValueKind != JsonValueKind.Number)
        {
            throw at.Fail(name, "must be a number");
        }
        var number = Value(value);
        // The wording depends on the limits given. For a delay from 0 to 3600, 4000 gets "must be
        // from 0 to 3600" and -1 gets "must be at least 0"; a speed has no minimum here, so it
        // gets "must be at most 1000".
        if (number > max)
        {
            throw at.Fail(name, float.IsNegativeInfinity(min) ? $"must be at most {Num(max)}" : $"must be from {Num(min)} to {Num(max)}");
        }
        if (number < min)
        {
            throw at.Fail(name, $"must be at least {Num(min)}");
        }
        // Beyond a float's range only where nothing bounds it here; the caller's own check refuses it.
        return (float)Math.Clamp(number, -float.MaxValue, float.MaxValue);
    }

    /// <summary>
    /// Takes the JSON words true and false; the text "true" and the number 1 are refused.
    /// </summary>
    private static bool? Bool(JsonElement e, string name, Place at)
    {
        if (Field(e, name, at, required: false) is not { } value)
        {
            return null;
        }
        return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw at.Fail(name, "must be true or false");
    }

    /// <summary>
    /// Checks the double against limits widened from float, so a limit should be a number a float
    /// holds exactly, as 0.5, 5, 10 and 85 are. With 0.1f as minimum, a file's 0.1 would fall just
    /// below it and be refused.
    /// </summary>
    private static float? Between(JsonElement e, string name, Place at, float min, float max)
    {
        if (Field(e, name, at, required: false) is not { } value)
        {
            return null;
        }
        if (value.ValueKind != JsonValueKind.Number)
        {
            throw at.Fail(name, "must be a number");
        }
        var number = Value(value);
        return number < min || number > max ? throw at.Fail(name, $"must be from {Num(min)} to {Num(max)}") : (float)number;
    }

    /// <summary>
    /// Has no result for an absent field: callers pass &lt;paramref name="required"/&gt; as true,
    /// or make sure first that the field is there, as ReadGrid does.
    /// </summary>
    private static int Int(JsonElement e, string name, Place at, bool required, int min, int max)
    {
        var value = Field(e, name, at, required)!.Value;
        // TryGetInt32 goes by how the number is written, so 1.5 is refused and so is 2.0.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number))
        {
            throw at.Fail(name, "must be a whole number");
        }
        return number < min || number > max ? throw at.Fail(name, $"must be from {min} to {max}") : number;
    }

    /// <summary>
    /// &lt;paramref name="limit"/&gt; applies to each number on its own, in both directions, and
    /// not to the vector's length. With 10000, [10000, 0, -10000] passes.
    /// </summary>
    private static Vector3? Vec(JsonElement e, string name, Place at, bool required, float limit)
    {
        if (Field(e, name, at, required) is not { } value)
        {
            return null;
        }
        // The kinds are checked before Value is called, since reading a number from another kind
        // of element throws.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3 ||
            value.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number))
        {
            throw at.Fail(name, "must be a list of three numbers [x, y, z]");
        }
        // Compared before they become floats: a number too large for a float is still out of range.
        if (value.EnumerateArray().Any(v => Math.Abs(Value(v)) > limit))
        {
            throw at.Fail(name, $"every number must be from {Num(-limit)} to {Num(limit)}");
        }
        return new Vector3((float)Value(value[0]), (float)Value(value[1]), (float)Value(value[2]));
    }

    /// <summary>"par": [gold, silver, bronze], seconds, each above 0 and none below the one before.</summary>
    private static ParTimes? ReadPar(JsonElement root, Place at)
    {
        if (Field(root, "par", at, required: false) is not { } value)
        {
            return null;
        }
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3 ||
            value.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number))
        {
            throw at.Fail("par", "must be a list of three times in seconds [gold, silver, bronze]");
        }
        var gold = Value(value[0]);
        var silver = Value(value[1]);
        var bronze = Value(value[2]);
        // Together with the order check below this covers the three times: if gold is above 0 and
        // none is below the one before, silver and bronze are above 0 too, and a bronze within the
        // limit holds the others within it.
        if (!(gold > 0) || !(bronze <= MAX_DELAY))
        {
            throw at.Fail("par", $"every time must be above 0 and at most {Num(MAX_DELAY)} seconds");
        }
        // Equal times are allowed: [30, 30, 45] passes, while [30, 20, 45] is refused.
        if (silver < gold || bronze < silver)
        {
            throw at.Fail("par", "the times must not fall: gold, then silver, then bronze");
        }
        return new ParTimes((float)gold, (float)silver, (float)bronze);
    }

    /// <summary>A JSON number as a double; one beyond even a double's range counts as infinite.</summary>
    private static double Value(JsonElement number) =>
        number.TryGetDouble(out var value) && double.IsFinite(value) ? value
        : number.GetRawText().TrimStart().StartsWith('-') ? double.NegativeInfinity : double.PositiveInfinity;

    /// <summary>Where the parser stopped, counted from 1 as an editor counts lines and columns.</summary>
    private static string JsonPlace(string text, JsonException ex)
    {
        if (ex.LineNumber is not { } line)
        {
            return "at its end";
        }
        var lines = text.Split('\n');
        // The parser counts UTF-8 bytes, an editor characters. The line's bytes up to the error
        // are therefore turned back into a character count: after "éa" the parser says 3 bytes,
        // which is 2 characters, so column 3. Min keeps the count within the line; without a byte
        // position the column is 1.
        var column = ex.BytePositionInLine is { } bytes && line < lines.Length
            ? Encoding.UTF8.GetCharCount(Encoding.UTF8.GetBytes(lines[line]), 0, (int)Math.Min(bytes, Encoding.UTF8.GetByteCount(lines[line]))) + 1
            : 1;
        return $"line {line + 1}, column {column}";
    }

    /// <summary>The parser's reason without its own position, which counts from 0.</summary>
    private static string JsonReason(JsonException ex) =>
        Regex.Replace(ex.Message, @"\s*\|?\s*LineNumber: \d+ \| BytePositionInLine: \d+\.?\s*$", string.Empty);

    /// <summary>
    /// Uses the invariant culture so that messages show "0.1" on a machine that writes decimals
    /// with a comma too. At most three decimals are shown, with no trailing zeros.
    /// </summary>
    private static string Num(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
