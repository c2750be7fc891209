/*
 * Turns a folder of numbered JSON files into an array of checked LevelData, where the index is the
 * level number. Load finds the numbers in the file names and refuses a gap, then hands each file's
 * text to Parse, which refuses nulls, deserializes, sets the level number and runs a Checker over
 * the result. The first broken rule ends the check as a ContentException naming the file and
 * field. Shipped keeps the array from the first successful load in a static field, so UseFolder
 * has to be called before anything reads Shipped or Count.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.ExceptionServices;
using System.Text.Json;
using Ironweb.Game.Actors;
using Ironweb.Game.Level;

namespace Ironweb.Game.Content;

/// <summary>
/// Reads and checks the level files (level0.json, level1.json and on, as many as there are); a
/// file that cannot be played is reported with its field. The number of levels is the number of
/// files.
/// </summary>
public static class LevelCatalog
{
    /// <summary>
    /// Both ranges are taken from SpiderTrainAI, so the distance rules in CheckTrain follow any
    /// change made there.
    /// </summary>
    private static float ChaseRange => SpiderTrainAI.ChaseRange;

    private static float CatchRange => SpiderTrainAI.CatchRange;

    /// <summary>The level folder shipped beside the program (content/levels), unless a test run has put its own in its place.</summary>
    public static string DefaultFolder => _folder ?? ShippedFolder;

    /// <summary>The level folder beside the program.</summary>
    internal static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>
    /// Null until UseFolder sets it; while it is null, DefaultFolder falls back to ShippedFolder.
    /// </summary>
    private static string? _folder;
    /// <summary>
    /// Doubles as the "already read" mark that UseFolder tests. It is assigned only when Load
    /// returns, so a load that throws leaves it null and the next use of Shipped reads the folder
    /// again.
    /// </summary>
    private static LevelData[]? _shipped;

    /// <summary>
    /// Reads the levels from <paramref name="folder"/> in place of the shipped ones, for a whole test
    /// run (the shipped levels and one more): only before the levels are first read.
    /// </summary>
    internal static void UseFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        if (_shipped is not null)
            throw new InvalidOperationException("The levels have been read already; give another folder before the first read.");
        _folder = folder;
    }

    /// <summary>The shipped levels, read once per process.</summary>
    public static LevelData[] Shipped => _shipped ??= Load(DefaultFolder);

    /// <summary>How many levels ship: the level files present.</summary>
    public static int Count => Shipped.Length;

    /// <summary>
    /// The inverse of TryLevelNumber for 0 to 9999; Load relies on the pair agreeing, because it
    /// finds numbers with one and rebuilds the paths with the other.
    /// </summary>
    public static string FileName(int level) => $"level{level}.json";

    /// <summary>
    /// The level a file name is for: "level" and a number without leading zeros of up to four
    /// digits, then ".json" (level0.json, level12.json; not level01.json). Read by hand: a pattern
    /// engine costs the start more than the whole folder's names.
    /// </summary>
    internal static bool TryLevelNumber(string fileName, out int level)
    {
        const string Prefix = "level";
        const string Suffix = ".json";
        level = 0;
        // What is left between prefix and suffix: "level12.json" has 12 characters, less 5 and 5,
        // which leaves 2. The range test comes first below, so a short name such as "level.json"
        // (0 digits) is refused before any character is indexed.
        var digits = fileName.Length - Prefix.Length - Suffix.Length;
        if (digits is < 1 or > 4 || !fileName.StartsWith(Prefix, StringComparison.Ordinal) || !fileName.EndsWith(Suffix, StringComparison.Ordinal))
            return false;
        // A lone 0 is allowed, so "level0.json" passes and "level01.json" does not. This gives
        // each number just one file name, so a number found in the folder leads back to the same
        // file.
        if (digits > 1 && fileName[Prefix.Length] == '0')
            return false;
        for (var i = 0; i < digits; i++)
        {
            // Only the ASCII digits pass; char.IsDigit would also let in digits of other scripts,
            // which the arithmetic below would misread.
            var c = fileName[Prefix.Length + i];
            if (c is < '0' or > '9')
                return false;
            // For "12" the value goes 0, 1, 12. Four digits give at most 9999, so it cannot
            // overflow. A name refused part way, such as "level1x.json", leaves 1 behind, so the
            // number means something only when the method returns true.
            level = (level * 10) + (c - '0');
        }
        return true;
    }

    /// <summary>How many level files run on from level0.json in <paramref name="folder"/> (without reading them): the levels a command line may name.</summary>
    public static int FileCount(string folder)
    {
        // Counting stops at the first missing number: with files 0, 1 and 3 the answer is 2, where
        // Load would refuse the folder. A folder that does not exist gives 0, since File.Exists is
        // then false.
        var count = 0;
        while (File.Exists(Path.Combine(folder, FileName(count))))
            count++;
        return count;
    }

    /// <summary>Reads and checks every levelN.json in <paramref name="folder"/>; they must run from level0 with no gap.</summary>
    public static LevelData[] Load(string folder)
    {
        var numbers = new List<int>();
        if (Directory.Exists(folder))
        {
            // The pattern is only a coarse filter; TryLevelNumber decides, and a name it refuses,
            // such as "level01.json" or "level-old.json", is passed over without an error.
            foreach (var path in Directory.EnumerateFiles(folder, "level*.json"))
            {
                if (TryLevelNumber(Path.GetFileName(path), out var number))
                    numbers.Add(number);
            }
        }
        // A missing folder and one without level files end here alike. The test must stay ahead of
        // Max, which throws on an empty list.
        if (numbers.Count == 0)
            throw new ContentException(Path.Combine(folder, FileName(0)), "(file)", "the level file is missing; there are no levels");
        // The highest number sets the length, and each number below it must be present: with files
        // 0, 1 and 3, last is 3 and the loop stops at 2, naming level2.json. The order in which
        // the folder lists its files does not matter.
        var last = numbers.Max();
        for (var i = 0; i <= last; i++)
        {
            if (!numbers.Contains(i))
                throw new ContentException(Path.Combine(folder, FileName(i)), "(file)", $"the level file is missing (levels run from 0 with no gap, and {FileName(last)} is there)");
        }
        // The files are read and checked side by side (a start waits for them); when several are
        // damaged, the first of them is the one reported, as one by one.
        var levels = new LevelData[last + 1];
        // One slot per level. Each parallel pass writes only its own index in the two arrays, so
        // no lock is needed.
        var failures = new ExceptionDispatchInfo?[last + 1];
        // The upper bound is exclusive, hence last + 1.
        Parallel.For(0, last + 1, i =>
        {
            var path = Path.Combine(folder, FileName(i));
            try
            {
                levels[i] = Parse(ContentFile.ReadText(path), i, path);
            }
            catch (Exception ex)
            {
                // Caught here so that one bad file neither stops the other passes nor comes out
                // wrapped in an AggregateException. Capture keeps the original stack trace for the
                // rethrow below.
                failures[i] = ExceptionDispatchInfo.Capture(ex);
            }
        });
        // Walked in level order, so the lowest damaged level is thrown whichever pass failed
        // first. Getting past this loop means that all slots of the levels array are filled.
        foreach (var failure in failures)
            failure?.Throw();
        return levels;
    }

    /// <summary>Parses and checks one level's text; <paramref name="file"/> names it in errors.</summary>
    public static LevelData Parse(string json, int level, string file)
    {
        // Must come before the checks: they use lists, arrays and nested records without testing
        // for null. Text that is not valid JSON passes through here and is reported by the
        // Deserialize call below.
        ContentFile.RefuseNulls(file, json);
        LevelData? data;
        try
        {
            // Uses the type information held by LevelJsonContext rather than looking the type up
            // by reflection at run time.
            data = JsonSerializer.Deserialize(json, LevelJsonContext.Default.LevelData);
        }
        catch (JsonException ex)
        {
            throw ContentException.FromJson(file, ex);
        }
        if (data is null)
            throw new ContentException(file, "(file)", "the file holds no level");
        // The level's number is its file's: a copied file needs no renumbering inside.
        data.Level = level;
        new Checker(file, level, data).Check();
        return data;
    }

    /// <summary>
    /// Checks one level and stops at the first fault by throwing; it collects no list of faults and
    /// changes nothing in the data itself. Where a field may be left out, its check is skipped when
    /// it is null.
    /// </summary>
    private sealed class Checker(string file, int level, LevelData data)
    {
        /// <summary>
        /// Returns the exception instead of throwing it. Callers write "throw Fail(...)", which
        /// lets the compiler see that the path ends there and allows its use after the ?? operator.
        /// </summary>
        private ContentException Fail(string field, string problem) => new(file, field, problem);

        /// <summary>
        /// The order matters: the script is resolved first because its rules decide what the later
        /// checks demand, and a check that reads array items runs after the one that proves their
        /// length.
        /// </summary>
        public void Check()
        {
            if (string.IsNullOrWhiteSpace(data.Name))
                throw Fail("name", "is empty");
            // Written as "not above 0" rather than "0 or below" because comparisons with NaN are
            // false: NaN fails this form and would slip through the other. The same form is used
            // for many of the numbers below.
            if (!(data.Time > 0f) || !float.IsFinite(data.Time))
                throw Fail("time", "must be a number of seconds above 0");
            if (data.Checkpoints < 1)
                throw Fail("checkpoints", "must be at least 1");
            if (data.WinLevelCoins < 0)
                throw Fail("winLevelCoins", "must not be negative");
            if (data.FailLevelCoins < 0)
                throw Fail("failLevelCoins", "must not be negative");

            if (string.IsNullOrWhiteSpace(data.Script))
                throw Fail("script", "names the level's script class; scripts: " + string.Join(", ", LevelScripts.Names));
            var script = LevelScripts.Find(data.Script)
                ?? throw Fail("script", $"\"{data.Script}\" is not a level script; scripts: {string.Join(", ", LevelScripts.Names)}");
            // The rules tell how many texts and destinations the script uses, which objects it
            // needs, and whether it has a train or a middle cinematic.
            var rules = LevelRules.For(script);
            CheckTexts(rules);
            CheckLook();
            CheckWalkable();
            CheckVector("player.position", data.Player.Position);
            CheckObjects(rules);
            CheckDestinations(rules);
            CheckTerrain();
            CheckSidings();
            CheckProps();
            CheckScatter();
            // Opening and closing may be absent; CheckCinematic returns at once on null. The
            // middle one is demanded below when the rules call for it.
            CheckCinematic("opening", data.Opening);
            CheckCinematic("closing", data.Closing);
            if (rules.HasMiddleCinematic)
            {
                if (data.Middle is null)
                    throw Fail("middle", "this level plays a mid-level cinematic and needs one");
                CheckCinematic("middle", data.Middle);
                // CheckCinematic accepts an empty camera list or a single key at 0, so a real
                // length is asked for separately here.
                if (data.Middle.Duration <= 0f)
                    throw Fail("middle.camera", "needs at least two keys and a length above 0");
            }
            CheckTuning();
            // Train data is held to the script both ways: a train level must have all its parts,
            // and a level without one may not carry a playerTrain that would go unused.
            if (rules.HasTrain)
                CheckTrain();
            else if (data.PlayerTrain is not null)
                throw Fail("playerTrain", $"level {level} has no train; remove it");
            // Kept last because it looks at the level as a whole, so its fields should have passed
            // their own checks by then. A null result means no obstruction was found.
            if (TrackClearance.FindFirst(data) is { } obstruction)
                throw Fail(obstruction.Field, obstruction.Describe());
        }

        private void CheckTexts(LevelRules rules)
        {
            // More texts than the script shows are accepted, but the loop below still refuses a
            // blank one among the extras.
            if (data.ObjectiveTexts.Count < rules.Texts)
                throw Fail("objectiveTexts", $"has {data.ObjectiveTexts.Count} texts; this level shows {rules.Texts}");
            for (var i = 0; i < data.ObjectiveTexts.Count; i++)
            {
                if (string.IsNullOrWhiteSpace(data.ObjectiveTexts[i]))
                    throw Fail($"objectiveTexts[{i}]", "is empty");
            }
        }

        private void CheckLook()
        {
            var look = data.Look;
            CheckColor("look.ground", look.Ground);
            CheckColor("look.sky", look.Sky);
            CheckColor("look.fog", look.Fog);
            CheckColor("look.sun", look.Sun);
            CheckColor("look.ambient", look.Ambient);
            CheckVector("look.sunDirection", look.SunDirection);
            // Start and end may not be equal. NaN in either one makes the first comparison false,
            // so it is refused too.
            if (!(look.FogEnd > look.FogStart) || look.FogStart < 0f)
                throw Fail("look.fogEnd", "must be beyond fogStart, and fogStart not negative");
            CheckSurface("look.surfaces.ground", look.Surfaces.Ground);
            CheckSurface("look.surfaces.steep", look.Surfaces.Steep);
            // Heavens are optional, and this return ends the method: a check that applies to
            // levels without them has to go above this line.
            if (look.Heavens is not { } heavens)
                return;
            if (!LevelHeavens.Bodies.Contains(heavens.Body))
                throw Fail("look.heavens.body", $"\"{heavens.Body}\" is not a sky body; bodies: {string.Join(", ", LevelHeavens.Bodies)}");
            if (!LevelHeavens.CloudForms.Contains(heavens.Clouds))
                throw Fail("look.heavens.clouds", $"\"{heavens.Clouds}\" is not a cloud form; forms: {string.Join(", ", LevelHeavens.CloudForms)}");
            if (!(heavens.Size > 0f && heavens.Size <= 30f))
                throw Fail("look.heavens.size", "is the disc's width in degrees, above 0 and at most 30");
            if (!(heavens.Cover >= 0f && heavens.Cover <= 1f))
                throw Fail("look.heavens.cover", "is the share of the sky clouded, from 0 to 1");
            if (!(heavens.Stars >= 0f && heavens.Stars <= 1f))
                throw Fail("look.heavens.stars", "runs from 0 (none) to 1 (a clear night)");
            CheckColor("look.heavens.color", heavens.Color);
            CheckColor("look.heavens.glow", heavens.Glow);
            CheckColor("look.heavens.cloudColor", heavens.CloudColor);
            CheckColor("look.heavens.haze", heavens.Haze);
        }

        private void CheckSurface(string field, string name)
        {
            // The names are sorted so the message lists them in the same order each time.
            if (!Models.SurfaceKinds.Exists(name))
                throw Fail(field, $"\"{name}\" is not a surface; surfaces: {string.Join(", ", Models.SurfaceKinds.Names.Order(StringComparer.Ordinal))}");
        }

        private void CheckScatter()
        {
            for (var i = 0; i < data.Scatter.Count; i++)
            {
                var rule = data.Scatter[i];
                var field = $"scatter[{i}]";
                if (!Models.GroundCover.Kinds.Contains(rule.Kind))
                    throw Fail($"{field}.kind", $"\"{rule.Kind}\" is not a kind of ground cover; kinds: {string.Join(", ", Models.GroundCover.Kinds)}");
                if (!(rule.Density > 0f && rule.Density <= Models.GroundCover.MostPerHundredSquareMetres))
                    throw Fail($"{field}.density", $"is items per hundred square metres, above 0 and at most {Models.GroundCover.MostPerHundredSquareMetres}");
                // A null centre is allowed. When one is given, its length is tested before its
                // values, and both must be finite.
                if (rule.At is not null && (rule.At.Length != 2 || rule.At.Any(v => !float.IsFinite(v))))
                    throw Fail($"{field}.at", "must be [x, z]");
                if (!(rule.Radius > 0f))
                    throw Fail($"{field}.radius", "must be above 0");
                if (!(rule.MaxSlope > 0f))
                    throw Fail($"{field}.maxSlope", "must be above 0 (rise over run)");
                if (!(rule.MaxHeight >= rule.MinHeight))
                    throw Fail($"{field}.maxHeight", "must not be below minHeight");
                if (!(rule.Scale > 0f && rule.Scale <= 10f))
                    throw Fail($"{field}.scale", "must be above 0 and at most 10");
                if (rule.Color is not null)
                    CheckColor($"{field}.color", rule.Color);
            }
        }

        private void CheckWalkable()
        {
            if (data.Walkable.Count == 0)
                throw Fail("walkable", "needs at least one area");
            for (var i = 0; i < data.Walkable.Count; i++)
            {
                var area = data.Walkable[i];
                // The lengths are proved first because the next test indexes both pairs. That test
                // is strict, so an area with no width or no depth is refused.
                if (area.Min.Length != 2 || area.Max.Length != 2)
                    throw Fail($"walkable[{i}]", "min and max are [x, z] pairs");
                if (!(area.Min[0] < area.Max[0]) || !(area.Min[1] < area.Max[1]))
                    throw Fail($"walkable[{i}]", "min must be below max on both axes");
            }
        }

        private void CheckObjects(LevelRules rules)
        {
            // Two passes: first the names the script needs must exist, then each object in the
            // file is checked, whether or not the script asks for it.
            foreach (var name in rules.Objects)
            {
                if (!data.Objects.ContainsKey(name))
                    throw Fail($"objects.{name}", "is missing; this level's script needs it");
            }
            foreach (var (name, item) in data.Objects)
            {
                if (string.IsNullOrWhiteSpace(item.Kind))
                    throw Fail($"objects.{name}.kind", "is empty");
                CheckVector($"objects.{name}.position", item.Position);
                if (item.Color is not null)
                    CheckColor($"objects.{name}.color", item.Color);
                if (item.Interaction is { } interaction && !Interactions.IsKnown(interaction.Kind))
                    throw Fail($"objects.{name}.interaction.kind", $"\"{interaction.Kind}\" is not an interaction; kinds: {string.Join(", ", Interactions.Kinds)}");
                if (item.Aboard && !rules.HasTrain)
                    throw Fail($"objects.{name}.aboard", "this level has no train to ride on");
            }
        }

        private void CheckDestinations(LevelRules rules)
        {
            if (data.Destinations.Count < rules.Destinations)
                throw Fail("destinations", $"has {data.Destinations.Count} entries; this level hands out {rules.Destinations}");
            for (var i = 0; i < data.Destinations.Count; i++)
            {
                var name = data.Destinations[i];
                // "Train" is a reserved name judged by the rules alone, so in a level without a
                // train it fails even if an object is called Train. Other names must be keys of
                // the objects table.
                if (name == "Train" ? !rules.HasTrain : !data.Objects.ContainsKey(name))
                    throw Fail($"destinations[{i}]", $"\"{name}\" is neither an object of this level nor the train");
            }
        }

        private void CheckProps()
        {
            for (var i = 0; i < data.Props.Count; i++)
            {
                var prop = data.Props[i];
                if (string.IsNullOrWhiteSpace(prop.Kind))
                    throw Fail($"props[{i}].kind", "is empty");
                if (!Models.Props.IsKnown(prop.Kind))
                    throw Fail($"props[{i}].kind", $"\"{prop.Kind}\" is not a prop of the kit; kinds: {string.Join(", ", Models.Props.Kinds)}");
                CheckVector($"props[{i}].position", prop.Position);
                if (!(prop.Scale > 0f))
                    throw Fail($"props[{i}].scale", "must be above 0");
                // The size is optional; when given it needs three numbers, and NaN fails the
                // "above 0" test just as 0 does.
                if (prop.Size is { } size && (size.Length != 3 || size.Any(s => !(s > 0f))))
                    throw Fail($"props[{i}].size", "is [width, height, depth], each above 0");
                if (prop.Color is not null)
                    CheckColor($"props[{i}].color", prop.Color);
            }
        }

        /// <summary>
        /// Serves as both the test and the list printed in the error. A new kind must be added
        /// here, and to the tests for "to" or "steps" below if it needs those.
        /// </summary>
        private static readonly string[] ShapeKinds = ["hill", "mesa", "ridge", "pit", "terraces", "waves", "tilt"];

        private void CheckTerrain()
        {
            // Terrain may be left out altogether; its shapes, flats and colours are checked only
            // when it is there.
            if (data.Terrain is not { } terrain)
                return;
            if (!float.IsFinite(terrain.Height))
                throw Fail("terrain.height", "must be a number of metres");
            // The upper limit of 0.2 is a climb of 1 metre in 5, and 0.2 itself is allowed.
            if (!(terrain.TrackGrade > 0f) || terrain.TrackGrade > 0.2f)
                throw Fail("terrain.trackGrade", "must be above 0 and at most 0.2 (metres of climb per metre)");
            for (var i = 0; i < terrain.Shapes.Count; i++)
            {
                var shape = terrain.Shapes[i];
                var field = $"terrain.shapes[{i}]";
                if (!ShapeKinds.Contains(shape.Kind))
                    throw Fail($"{field}.kind", $"\"{shape.Kind}\" is not a shape; kinds: {string.Join(", ", ShapeKinds)}");
                CheckPoint($"{field}.at", shape.At);
                if (shape.Kind is "ridge" or "tilt")
                {
                    if (shape.To is null)
                        throw Fail($"{field}.to", $"a {shape.Kind} needs the point (or direction) it runs to");
                    CheckPoint($"{field}.to", shape.To);
                }
                if (!(shape.Radius > 0f) || !float.IsFinite(shape.Radius))
                    throw Fail($"{field}.radius", "must be above 0");
                if (!float.IsFinite(shape.Rise))
                    throw Fail($"{field}.rise", "must be a number");
                // The "or" belongs to the pattern, so this reads as (pit or terraces) and fewer
                // than one step; a hill with 0 steps passes.
                if (shape.Kind is "pit" or "terraces" && shape.Steps < 1)
                    throw Fail($"{field}.steps", $"a {shape.Kind} needs at least one step");
            }
            for (var i = 0; i < terrain.Flats.Count; i++)
            {
                var flat = terrain.Flats[i];
                var field = $"terrain.flats[{i}]";
                // Both corners are proved to be pairs before the comparison below indexes them.
                CheckPoint($"{field}.min", flat.Min);
                CheckPoint($"{field}.max", flat.Max);
                if (!(flat.Min[0] < flat.Max[0]) || !(flat.Min[1] < flat.Max[1]))
                    throw Fail(field, "min must be below max on both axes");
                if (!float.IsFinite(flat.Height))
                    throw Fail($"{field}.height", "must be a number of metres");
                if (!(flat.Margin >= 0f))
                    throw Fail($"{field}.margin", "must not be negative");
            }
            var colors = terrain.Colors;
            CheckColor("terrain.colors.steep", colors.Steep);
            CheckColor("terrain.colors.high", colors.High);
            CheckColor("terrain.colors.low", colors.Low);
            CheckColor("terrain.colors.patch", colors.Patch);
        }

        private void CheckSidings()
        {
            if (data.PassingSpider is { } passing)
            {
                // With two sidings the valid numbers are 0 and 1. In a level without sidings no
                // number is valid, so a passing spider is refused there.
                if (passing.Siding < 0 || passing.Siding >= data.Sidings.Count)
                    throw Fail("passingSpider.siding", $"is {passing.Siding}; the level has {data.Sidings.Count} sidings");
                if (!(passing.Speed > 0f) || !float.IsFinite(passing.Speed))
                    throw Fail("passingSpider.speed", "must be above 0");
                // The first wait may be 0, but the repeat interval must be above 0.
                if (!(passing.After >= 0f) || !(passing.Every > 0f))
                    throw Fail("passingSpider.every", "after must not be negative and every must be above 0");
            }
            for (var i = 0; i < data.Sidings.Count; i++)
            {
                var siding = data.Sidings[i];
                if (siding.Count < 2)
                    throw Fail($"sidings[{i}]", "a line of track needs at least two points");
                for (var k = 0; k < siding.Count; k++)
                    CheckPoint($"sidings[{i}][{k}]", siding[k]);
            }
        }

        /// <summary>
        /// For ground points given as [x, z]; positions with a height go through CheckVector.
        /// Callers rely on it to prove the length before they index the pair.
        /// </summary>
        private void CheckPoint(string field, float[] value)
        {
            if (value.Length != 2 || value.Any(v => !float.IsFinite(v)))
                throw Fail(field, "must be [x, z]");
        }

        private void CheckCinematic(string field, Cinematic? cinematic)
        {
            if (cinematic is null)
                return;
            // Starts below 0 so that a first key at 0 counts as rising. A first key at -0.5 would
            // pass that comparison too, so the first time is also required to be exactly 0. Times
            // 0, 2, 2 fail at the third key, since equal times do not rise.
            var last = -1f;
            for (var i = 0; i < cinematic.Camera.Count; i++)
            {
                var key = cinematic.Camera[i];
                if (!(key.Time > last) || (i == 0 && key.Time != 0f))
                    throw Fail($"{field}.camera[{i}].time", "keys start at 0 and their times rise");
                last = key.Time;
                CheckVector($"{field}.camera[{i}].position", key.Position);
                CheckVector($"{field}.camera[{i}].lookAt", key.LookAt);
            }
        }

        private void CheckTuning()
        {
            // The base tuning is checked before the shifts, so a fault reported under "difficulty"
            // arises only once the shift is laid over values that passed by themselves.
            CheckTuning(data.Tuning, "tuning");
            if (data.Difficulty?.Easy is { } easy)
                CheckShift(easy, "difficulty.easy");
            if (data.Difficulty?.Hard is { } hard)
                CheckShift(hard, "difficulty.hard");
        }

        private void CheckShift(TuningShift shift, string where)
        {
            // The shift is judged by its result over the base tuning, under the same rules as the
            // base, and not by its own amounts. Time is tested apart because the tuning check does
            // not cover it.
            CheckTuning(shift.Over(data.Tuning), where);
            if (shift.Time is { } time && (!(time > 0f) || !float.IsFinite(time)))
                throw Fail($"{where}.time", "must be above 0");
        }

        private void CheckTuning(Tuning t, string where)
        {
            (string Field, float Value)[] positive =
            [
                ("spiderSpeed", t.SpiderSpeed), ("trainSpeed", t.TrainSpeed), ("spiderHealth", t.SpiderHealth),
                ("hitHealth", t.HitHealth), ("gunRange", t.GunRange), ("gunCoolDown", t.GunCoolDown),
                ("lungeBoost", t.LungeBoost), ("paceGap", t.PaceGap), ("lungeReach", t.LungeReach),
            ];
            foreach (var (field, value) in positive)
            {
                if (!(value > 0f) || !float.IsFinite(value))
                    throw Fail($"{where}.{field}", "must be above 0");
            }
            // These amounts, like knockBack and lungeGrowth below, may be 0, which is why they are
            // not in the table above.
            if (t.HitAnimationSpeed < 0f || t.HitAgentSpeed < 0f)
                throw Fail(where, "a hit's slowing amounts must not be negative");
            if (!(t.KnockBack >= 0f) || !float.IsFinite(t.KnockBack))
                throw Fail($"{where}.knockBack", "must be 0 or more");
            if (!(t.LungeGrowth >= 0f) || !float.IsFinite(t.LungeGrowth))
                throw Fail($"{where}.lungeGrowth", "must be 0 or more");
            if (!(t.LungeKeeps >= 0f && t.LungeKeeps <= 1f))
                throw Fail($"{where}.lungeKeeps", "must be from 0 to 1");
        }

        private void CheckBand(string field, float[] band, float least, float most)
        {
            // The finite tests come before the comparisons because NaN would make each of those
            // false and so pass. Both limits are inclusive, and a band whose least equals its most
            // is allowed.
            if (band.Length != 2 || !float.IsFinite(band[0]) || !float.IsFinite(band[1]) || band[0] > band[1] || band[0] < least || band[1] > most)
                throw Fail(field, $"must be a least and a most, in order, from {least.ToString(CultureInfo.InvariantCulture)} to {most.ToString(CultureInfo.InvariantCulture)}");
        }

        /// <summary>
        /// Runs only when the script's rules have a train. Each vector is checked for three finite
        /// numbers before it is turned into a Vector3 for the distance and zone tests.
        /// </summary>
        private void CheckTrain()
        {
            if (data.PlayerTrain is null)
                throw Fail("playerTrain", "this level stages the player's train and needs its start");
            CheckVector("playerTrain.position", data.PlayerTrain.Position);
            if (data.Spider is null)
                throw Fail("spider", "this level stages the spider train and needs its start");
            CheckVector("spider", data.Spider);
            if (data.ObjectToChase is not ("player" or "playerTrain"))
                throw Fail("objectToChase", "must be \"player\" or \"playerTrain\"");
            if (data.SpiderPatrol.Count == 0)
                throw Fail("spiderPatrol", "needs at least one patrol point");
            var trainStart = data.PlayerTrain.Vector;
            for (var i = 0; i < data.SpiderPatrol.Count; i++)
            {
                CheckVector($"spiderPatrol[{i}]", data.SpiderPatrol[i]);
                // Matters only when the spider chases the train: a patrol point too close would
                // put the parked train in chase range at once. The distance is flat, and 2 units
                // are kept spare; if the chase range were 20, a point at 22 would be refused and
                // one at 22.5 accepted.
                if (data.ObjectToChase == "playerTrain" && Flat(LevelVectors.ToVector(data.SpiderPatrol[i]) - trainStart) <= ChaseRange + 2f)
                    throw Fail($"spiderPatrol[{i}]", $"is within the chase range of the parked train; keep patrol points more than {ChaseRange + 2f} units away");
            }
            if (data.SpiderChase is null)
                throw Fail("spiderChase", "this level releases the spider train and needs its chase point");
            CheckVector("spiderChase.position", data.SpiderChase.Position);
            var release = Flat(data.SpiderChase.Vector - trainStart);
            // Both ends are excluded: from the chase point the parked train must be near enough to
            // be chased but not already caught.
            if (release >= ChaseRange || release <= CatchRange)
                throw Fail("spiderChase.position", $"is {release.ToString("0.0", CultureInfo.InvariantCulture)} units from the train's start; it must lie within the chase range and outside the catch range");

            for (var i = 0; i < data.SpiderArrival.Count; i++)
                CheckVector($"spiderArrival[{i}]", data.SpiderArrival[i]);
            if (data.SpiderSighting is { } sighting)
            {
                CheckBand("spiderSighting.distance", sighting.Distance, 0f, ChaseRange);
                // A band cannot wrap past 180 degrees: [170, -170] is refused because its least is
                // above its most.
                CheckBand("spiderSighting.bearing", sighting.Bearing, -180f, 180f);
            }

            if (data.TrainRoute.Count < 2)
                throw Fail("trainRoute", "needs at least two track points");
            for (var i = 0; i < data.TrainRoute.Count; i++)
                CheckVector($"trainRoute[{i}]", data.TrainRoute[i]);
            if (data.EndZone is null)
                throw Fail("endZone", "this level's train needs an end zone");
            CheckVector("endZone.position", data.EndZone.Position);
            CheckVector("endZone.size", data.EndZone.Size);
            var last = LevelVectors.ToVector(data.TrainRoute[^1]);
            // Tested apart from RouteCrosses, which a zone around the last point would satisfy.
            // The route has to go on beyond the zone.
            if (InZone(data.EndZone, last))
                throw Fail("endZone", "holds the route's last point; the zone must lie before it");
            if (!RouteCrosses(data.EndZone))
                throw Fail("endZone", "is not on the train's route");
        }

        /// <summary>
        /// Walks each stretch between neighbouring route points in 20 equal steps, both ends
        /// included, and succeeds at the first sample inside the zone. On a stretch of 100 units
        /// the samples lie 5 units apart.
        /// </summary>
        private bool RouteCrosses(Zone zone)
        {
            var points = data.TrainRoute.Select(LevelVectors.ToVector).ToArray();
            for (var i = 0; i + 1 < points.Length; i++)
            {
                for (var s = 0; s <= 20; s++)
                {
                    if (InZone(zone, Vector3.Lerp(points[i], points[i + 1], s / 20f)))
                        return true;
                }
            }
            return false;
        }

        /// <summary>
        /// The position is the zone's centre and the size its full extent: a centre of 10 and a
        /// size of 4 cover 8 to 12, edges included. Height is ignored. A negative size holds no
        /// point, so such a zone ends up refused as off the route.
        /// </summary>
        private static bool InZone(Zone zone, Vector3 point)
        {
            var centre = LevelVectors.ToVector(zone.Position);
            var half = LevelVectors.ToVector(zone.Size) / 2f;
            return MathF.Abs(point.X - centre.X) <= half.X && MathF.Abs(point.Z - centre.Z) <= half.Z;
        }

        /// <summary>
        /// Length over the ground with the height dropped: (3, 7, 4) gives 5.
        /// </summary>
        private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

        /// <summary>
        /// For [x, y, z] values. It has to run before a value is converted, since the later sums
        /// count on three finite numbers.
        /// </summary>
        private void CheckVector(string field, float[] value)
        {
            if (value.Length != 3 || value.Any(v => !float.IsFinite(v)))
                throw Fail(field, "must be [x, y, z]");
        }

        private void CheckColor(string field, string value)
        {
            // The parsed colour is thrown away; only whether ColorText can read the text matters
            // here.
            if (!ColorText.TryParse(value, out _))
                throw Fail(field, $"\"{value}\" is not a colour; write #rrggbb");
        }
    }
}
