/*
 * Turns arena JSON, embedded in the assembly or lying on disk, into ArenaData that has passed its
 * checks, and stops at the first problem found. The embedded path hands each resource's text
 * straight to Parse, while the disk path goes through LoadFile, which adds size, access and
 * encoding checks before Parse. Parse reads values through the nested Reader, and its order
 * matters: the floor size and fall-out height come before the obstacles and spawn points measured
 * against them, and obstacles come before the spawn points that must not stand in them.
 * CheckWalkable runs last because it needs the finished ArenaData to build a walkable surface
 * from. The only shared state is two read-only name tables.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// Reads the arena files and checks them before the game starts: a file that is not valid JSON,
/// lacks a value, holds a value out of range (see <see cref="ArenaLimits"/>) or has too few spawn
/// points stops the game with a <see cref="ContentException"/> naming the file and the problem.
/// <see cref="LoadFile"/> is the one way in for an arena file on disk.
/// </summary>
public static class ArenaLoader
{
    /// <summary>Where the arena files live in the game's sources (and the names they are known by).</summary>
    public const string Folder = "content/arenas/";

    /// <summary>The game's own arenas, in file-name order (the order levels use them).</summary>
    public static IReadOnlyList<ArenaData> LoadBuiltIn()
    {
        var asm = typeof(ArenaLoader).Assembly;
        var names = new List<string>();
        // Resources are found by the name they are embedded under, so an arena whose resource name
        // lacks the folder prefix with forward slashes is passed over without a message.
        foreach (var n in asm.GetManifestResourceNames())
            if (n.StartsWith(Folder, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal)) names.Add(n);
        // Ordinal order keeps the level sequence the same on machines with different cultures. It
        // compares character by character, so "10.json" comes before "2.json"; numbered names need
        // leading zeros to run in numeric order.
        names.Sort(StringComparer.Ordinal);
        if (names.Count == 0) throw new ContentException(Folder, "no arena files found; the game needs at least one arena");
        var arenas = new List<ArenaData>(names.Count);
        foreach (var n in names)
        {
            // The stream cannot be null here, since the name was just listed by this same
            // assembly. StreamReader decodes UTF-8 by default and drops a byte-order mark itself.
            using var s = asm.GetManifestResourceStream(n)!;
            using var r = new StreamReader(s);
            arenas.Add(Parse(n, r.ReadToEnd()));
        }
        return arenas;
    }

    /// <summary>Reads every *.json file of <paramref name="directory"/>, in file-name order.</summary>
    public static IReadOnlyList<ArenaData> LoadDirectory(string directory)
    {
        if (!Directory.Exists(directory)) throw new ContentException(directory, "the arena folder does not exist");
        var files = Directory.GetFiles(directory, "*.json");
        // GetFiles promises no order, so the sort is what makes the sequence repeatable. The paths
        // share the same directory prefix, which leaves the file name to decide.
        Array.Sort(files, StringComparer.Ordinal);
        if (files.Length == 0) throw new ContentException(directory, "no arena files found; the game needs at least one arena");
        var arenas = new List<ArenaData>(files.Length);
        // One bad file ends the whole load: LoadFile's exception passes through and no partial
        // list is returned.
        foreach (var f in files) arenas.Add(LoadFile(f));
        return arenas;
    }

    /// <summary>Reads and checks one arena file on disk: a regular file of at most
    /// <see cref="ArenaLimits.MaxFileBytes"/>, UTF-8 (with or without a byte-order mark).</summary>
    /// <exception cref="ContentException">The file cannot be read or is not a sound arena; the message names it.</exception>
    public static ArenaData LoadFile(string path)
    {
        string text;
        try
        {
            // This test comes first because File.Exists is false for a folder, which would
            // otherwise be reported as not existing.
            if (Directory.Exists(path)) throw new ContentException(path, "is a folder, not an arena file");
            if (!File.Exists(path)) throw new ContentException(path, "does not exist");
            // The size is tested before reading so that a huge file is not pulled into memory. The
            // limit is 1 << 20 = 1,048,576 bytes, and a file of exactly that size is accepted.
            if (new FileInfo(path).Length > ArenaLimits.MaxFileBytes)
                throw new ContentException(path, "is larger than " + ArenaLimits.MaxFileBytes + " bytes; an arena file is a few kilobytes");
            var bytes = StoreFile.ReadSmall(path);
            // Tested again on the bytes actually read, because the file can grow between the
            // length query and the read.
            if (bytes.Length > ArenaLimits.MaxFileBytes)
                throw new ContentException(path, "is larger than " + ArenaLimits.MaxFileBytes + " bytes; an arena file is a few kilobytes");
            // The second argument makes invalid bytes throw instead of turning silently into
            // replacement characters. A byte-order mark survives this decoding as U+FEFF, and
            // Parse removes it.
            text = new System.Text.UTF8Encoding(false, true).GetString(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or System.Text.DecoderFallbackException)
        {
            throw new ContentException(path, "cannot be read (" + DurableFile.OneLine(ex.Message).TrimEnd('.') + ")", ex);
        }
        // Kept outside the try so that a problem with the content is not reported as a file that
        // cannot be read.
        return Parse(path, text);
    }

    /// <summary>Parses and checks one arena file's text; <paramref name="file"/> names it in messages.</summary>
    public static ArenaData Parse(string file, string json)
    {
        JsonDocument doc;
        // The JSON parser rejects a leading U+FEFF, so it has to go before parsing. The length
        // test guards the index on empty text, which then fails as invalid JSON.
        if (json.Length > 0 && json[0] == '\uFEFF') json = json[1..];
        try
        {
            // Looser than strict JSON on purpose of these options: comments and trailing commas
            // are accepted in arena files.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new ContentException(file, "is not valid JSON at " + StoreFile.Reason(ex), ex);
        }
        // Every JsonElement below reads from this document's memory and is unusable once it is
        // disposed. Only copied strings, numbers and enum values may go into the returned
        // ArenaData.
        using (doc)
        {
            var root = doc.RootElement;
            // Looking up a property on anything but an object throws InvalidOperationException, so
            // the kind is settled before the first lookup.
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file, "must hold one JSON object");
            var p = new Reader(file);

            string name = p.String(root, "name");
            var floor = p.Object(root, "floor");
            float fw = p.Positive(floor, "floor.width", "width", ArenaLimits.MaxFloorSide);
            float fd = p.Positive(floor, "floor.depth", "depth", ArenaLimits.MaxFloorSide);

            var walls = p.Object(root, "walls");
            var sides = new List<WallSide>();
            var sidesEl = p.Array(walls, "walls.sides", "sides");
            foreach (var s in sidesEl.EnumerateArray())
            {
                // Text gives null for a value that is not a string, which falls to the last arm of
                // the switch and is quoted there as raw JSON. The names are case-sensitive.
                var side = p.Text(s, "walls.sides");
                WallSide ws = side switch
                {
                    "north" => WallSide.North,
                    "south" => WallSide.South,
                    "east" => WallSide.East,
                    "west" => WallSide.West,
                    _ => throw new ContentException(file, "walls.sides: " + s.GetRawText() + " is not one of north, south, east, west"),
                };
                if (sides.Contains(ws)) throw new ContentException(file, "walls.sides: '" + side + "' is listed twice");
                sides.Add(ws);
            }
            // Height and thickness are read only when at least one side is listed. With an empty
            // list both stay 0 and the two keys may be absent, though the walls object and its
            // sides list are still required.
            float wh = sides.Count > 0 ? p.Positive(walls, "walls.height", "height", ArenaLimits.MaxWallHeight) : 0f;
            float wt = sides.Count > 0 ? p.Positive(walls, "walls.thickness", "thickness", ArenaLimits.MaxWallThickness) : 0f;
            // Measured as if two walls faced each other across the shorter side, even when only
            // one is listed. On a 12 x 20 floor a thickness of 6 fails (12 >= 12) and 5.9 passes
            // (11.8). Without walls the thickness is 0 and the test cannot fail.
            if (wt * 2f >= MathF.Min(fw, fd))
                throw new ContentException(file, "walls.thickness " + Fmt(wt) + " leaves no floor between the walls (" + Fmt(fw) + " x " + Fmt(fd) + ")");

            float fall = p.Number(root, "fallOutHeight", "fallOutHeight");
            // Zero is refused too, which leaves the range from MinFallOutHeight up to but not
            // including 0. A spawn point on the floor therefore lies above the fall-out height.
            if (fall >= 0f) throw new ContentException(file, "fallOutHeight must be below the floor (0), found " + Fmt(fall));
            if (fall < ArenaLimits.MinFallOutHeight)
                throw new ContentException(file, "fallOutHeight must be at least " + Fmt(ArenaLimits.MinFallOutHeight) + ", found " + Fmt(fall));

            var colors = p.Object(root, "colors");
            var cFloor = p.Colour(colors, "colors.floor", "floor");
            var cWall = p.Colour(colors, "colors.wall", "wall");
            var cObstacle = p.Colour(colors, "colors.obstacle", "obstacle");
            var cBack = p.Colour(colors, "colors.background", "background");

            var obstacles = new List<ObstacleData>();
            int oi = 0;
            foreach (var o in p.Array(root, "obstacles", "obstacles").EnumerateArray())
            {
                string at = "obstacles[" + oi + "]";
                if (o.ValueKind != JsonValueKind.Object) throw new ContentException(file, at + " must be an object");
                var centre = p.Vector(o, at + ".center", "center");
                var size = p.Vector(o, at + ".size", "size");
                if (!(size.X > 0f && size.Y > 0f && size.Z > 0f))
                    throw new ContentException(file, at + ".size must be positive in x, y and z, found " + Fmt(size));
                if (size.X > ArenaLimits.MaxObstacleSide || size.Z > ArenaLimits.MaxObstacleSide || size.Y > ArenaLimits.MaxObstacleHeight)
                    throw new ContentException(file, at + ".size must be at most " + Fmt(ArenaLimits.MaxObstacleSide) + " wide and deep and " +
                        Fmt(ArenaLimits.MaxObstacleHeight) + " high, found " + Fmt(size));
                // Only the centre is held to the floor, edge included, so an obstacle's sides may
                // hang over the edge.
                if (MathF.Abs(centre.X) > fw * 0.5f || MathF.Abs(centre.Z) > fd * 0.5f)
                    throw new ContentException(file, at + ".center " + Fmt(centre) + " is off the floor (" + Fmt(fw) + " x " + Fmt(fd) + ")");
                // The yaw turns about the vertical and so changes neither height. A centre at y =
                // 0 with height 2 gives bottom -1 and top 1, which is accepted: an obstacle may be
                // partly sunk, but its top must rise above 0.
                float bottom = centre.Y - size.Y * 0.5f, top = centre.Y + size.Y * 0.5f;
                if (bottom > ArenaLimits.MaxObstacleLift)
                    throw new ContentException(file, at + " floats " + Fmt(bottom) + " above the floor; its underside may be at most " + Fmt(ArenaLimits.MaxObstacleLift) + " up");
                if (top <= 0f)
                    throw new ContentException(file, at + " lies under the floor (its top is at " + Fmt(top) + ")");
                // Here oi equals the number of obstacles already accepted, so the 256th (index
                // 255) passes and the 257th throws.
                if (oi >= ArenaLimits.MaxObstacles)
                    throw new ContentException(file, "has more than " + ArenaLimits.MaxObstacles + " obstacles");
                // The yaw is optional and defaults to 0. When the key is present it goes through
                // Number, so a wrong type is reported rather than replaced by the default.
                float yaw = o.TryGetProperty("yaw", out _) ? p.Number(o, at + ".yaw", "yaw") : 0f;
                obstacles.Add(new ObstacleData(centre, size, yaw));
                oi++;
            }

            var spawns = new List<SpawnPointData>();
            // Read by hand instead of through p.Array so that a missing key and a value of the
            // wrong kind both give a message stating how many points are needed.
            if (!root.TryGetProperty("spawnPoints", out var spEl) || spEl.ValueKind != JsonValueKind.Array)
                throw new ContentException(file, "has no spawnPoints list; an arena needs at least " + LevelSpecs.MIN_SPAWN_POINTS + " spawn points");
            int si = 0;
            foreach (var sp in spEl.EnumerateArray())
            {
                string at = "spawnPoints[" + si + "]";
                if (sp.ValueKind != JsonValueKind.Object) throw new ContentException(file, at + " must be an object");
                var pos = p.Vector(sp, at + ".position", "position");
                float heading = p.Number(sp, at + ".heading", "heading");
                if (MathF.Abs(pos.X) > fw * 0.5f || MathF.Abs(pos.Z) > fd * 0.5f)
                    throw new ContentException(file, at + " at " + Fmt(pos) + " is off the floor (" + Fmt(fw) + " x " + Fmt(fd) + ")");
                // Since fall is negative, a point failing here would fail the next test as well;
                // the order only picks the more telling message. With a fall-out height of -10, y
                // = -12 is reported here and y = -3 by the next test.
                if (pos.Y <= fall)
                    throw new ContentException(file, at + " at " + Fmt(pos) + " is below the fall-out height " + Fmt(fall));
                if (pos.Y < 0f)
                    throw new ContentException(file, at + " at " + Fmt(pos) + " is under the floor (its top is at 0); a character there would fall");
                if (pos.Y > ArenaLimits.MaxSpawnHeight)
                    throw new ContentException(file, at + " at " + Fmt(pos) + " is more than " + Fmt(ArenaLimits.MaxSpawnHeight) + " above the floor");
                // Compares with each point accepted so far. The distance is three-dimensional, so
                // two points above one another at different heights count as distinct.
                for (int k = 0; k < spawns.Count; k++)
                    if (Vector3.Distance(spawns[k].Position, pos) < ArenaLimits.MinSpawnSpacing)
                        throw new ContentException(file, at + " at " + Fmt(pos) + " is the same point as spawnPoints[" + k + "]");
                if (si >= ArenaLimits.MaxSpawnPoints)
                    throw new ContentException(file, "has more than " + ArenaLimits.MaxSpawnPoints + " spawn points");
                // Height plays no part in this test, so a point above an obstacle is refused as
                // well. It relies on the obstacles having been parsed already.
                for (int k = 0; k < obstacles.Count; k++)
                    if (InsideFootprint(obstacles[k], pos))
                        throw new ContentException(file, at + " at " + Fmt(pos) + " is inside obstacles[" + k + "]");
                spawns.Add(new SpawnPointData(pos, heading));
                si++;
            }
            // Counted after the loop, so a faulty point is reported before a shortage of points.
            if (spawns.Count < LevelSpecs.MIN_SPAWN_POINTS)
                throw new ContentException(file, "has " + spawns.Count + " spawn points, needs at least " + LevelSpecs.MIN_SPAWN_POINTS +
                    " (the weapon, the player and up to " + BotManager.MAX_BOTS + " bots)");

            var surroundings = p.Choice(root, "surroundings", SurroundingsKind.Plain, SurroundingsNames);
            var pattern = p.Choice(root, "floorPattern", FloorPattern.Tiles, PatternNames);

            var data = new ArenaData
            {
                File = file,
                Name = name,
                FloorWidth = fw,
                FloorDepth = fd,
                WallHeight = wh,
                WallThickness = wt,
                WallSides = sides,
                FallOutHeight = fall,
                FloorColor = cFloor,
                WallColor = cWall,
                ObstacleColor = cObstacle,
                BackgroundColor = cBack,
                Obstacles = obstacles,
                SpawnPoints = spawns,
                Surroundings = surroundings,
                FloorPattern = pattern,
            };
            // Comes last because it builds a navigation surface from the whole arena, whose sizes
            // and counts must already be within ArenaLimits.
            CheckWalkable(file, data);
            return data;
        }
    }

    /// <summary>How far a spawn point may lie from the walkable surface (beside a wall, say): a
    /// character put there steps onto it.</summary>
    public const float MaxSpawnOffSurface = 1.5f;

    /// <summary>
    /// Every spawn point must stand on the walkable surface (or next to it) and reach every other on
    /// foot: a player walled off from the bots, or a bot from the weapon, makes a level nobody can win.
    /// </summary>
    private static void CheckWalkable(string file, ArenaData arena)
    {
        // Holds one entry per spawn point, in the same order: a negative number where no walkable
        // floor is near enough, otherwise the number of the connected part it belongs to.
        int[] parts;
        try
        {
            var points = new List<Vector3>(arena.SpawnPoints.Count);
            foreach (var s in arena.SpawnPoints) points.Add(s.Position);
            parts = ArenaBuilder.NavSurface(arena).ConnectedParts(points, MaxSpawnOffSurface);
        }
        catch (InvalidOperationException e)
        {
            // Drops the closing full stop and the engine's own lead-in, which would repeat what
            // this message already says. If the engine's wording differs, the Replace does nothing
            // and the full text stays.
            throw new ContentException(file, "leaves nowhere to walk: " + e.Message.TrimEnd('.').Replace("the arena has no walkable area: ", ""), e);
        }
        for (int i = 0; i < parts.Length; i++)
        {
            var pos = arena.SpawnPoints[i].Position;
            // Must come before the comparison below: the pass for i = 0 rejects a negative
            // parts[0], so later points are compared with a real part.
            if (parts[i] < 0)
                throw new ContentException(file, "spawnPoints[" + i + "] at " + Fmt(pos) + " has no walkable floor within " + Fmt(MaxSpawnOffSurface) +
                    " (obstacles, walls or the floor's edge leave no room for a character there)");
            // Comparing with the first point is enough, because points in the same part as it can
            // also reach each other. For parts 0, 0, 1 the error names spawnPoints[2].
            if (parts[i] != parts[0])
                throw new ContentException(file, "spawnPoints[" + i + "] at " + Fmt(pos) + " cannot be reached on foot from spawnPoints[0] at " +
                    Fmt(arena.SpawnPoints[0].Position) + " (walls or obstacles cut them apart); every spawn point must reach every other");
        }
    }

    /// <summary>
    /// The spellings accepted in arena files, listed in this order in the error message. A
    /// SurroundingsKind value without an entry here cannot be chosen by a file.
    /// </summary>
    private static readonly (string Name, SurroundingsKind Value)[] SurroundingsNames =
    [
        ("plain", SurroundingsKind.Plain), ("sand", SurroundingsKind.Sand), ("city", SurroundingsKind.City),
        ("water", SurroundingsKind.Water), ("lawn", SurroundingsKind.Lawn), ("river", SurroundingsKind.River),
    ];

    private static readonly (string Name, FloorPattern Value)[] PatternNames =
    [
        ("none", FloorPattern.None), ("tiles", FloorPattern.Tiles), ("planks", FloorPattern.PlanksAlongX),
        ("planks-z", FloorPattern.PlanksAlongZ), ("pavers", FloorPattern.Pavers),
    ];

    /// <summary>Whether <paramref name="p"/> lies inside the obstacle's turned footprint (seen from above).</summary>
    private static bool InsideFootprint(ObstacleData o, Vector3 p)
    {
        // Turns the offset from the centre back by the yaw, so a plain half-size test works. For
        // size 4 x 1 (x by z), yaw 90 and an offset of (0, 1.5) in x and z, lx is -1.5 and lz is
        // 0: inside, as 1.5 < 2 and 0 < 0.5. Unturned, 1.5 would exceed the half depth of 0.5.
        float yaw = o.Yaw * (MathF.PI / 180f);
        float dx = p.X - o.Center.X, dz = p.Z - o.Center.Z;
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        // into the obstacle's own axes (a yaw turns +z towards +x)
        float lx = c * dx - s * dz;
        float lz = s * dx + c * dz;
        // Strict comparisons leave a point exactly on the edge outside. No allowance is made for a
        // character's width; that is left to CheckWalkable.
        return MathF.Abs(lx) < o.Size.X * 0.5f && MathF.Abs(lz) < o.Size.Z * 0.5f;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point on every machine, matching how the
    /// number is written in JSON. Values are rounded to at most three decimals, and trailing zeros
    /// are dropped.
    /// </summary>
    private static string Fmt(float f) => f.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
    private static string Fmt(Vector3 v) => "(" + Fmt(v.X) + ", " + Fmt(v.Y) + ", " + Fmt(v.Z) + ")";

    /// <summary>Reads typed values and names the missing or wrong one.</summary>
    private readonly struct Reader
    {
        private readonly string file;
        public Reader(string file) => this.file = file;

        /// <summary>
        /// The key is what is looked up, and the path is what the message shows, such as "width"
        /// and "floor.width". The element passed in must already be known to be an object. A key
        /// holding null counts as present and is left to the caller's check of kind.
        /// </summary>
        private JsonElement Get(JsonElement obj, string path, string key)
        {
            if (!obj.TryGetProperty(key, out var v)) throw new ContentException(file, path + " is missing");
            return v;
        }

        public JsonElement Object(JsonElement obj, string key)
        {
            var v = Get(obj, key, key);
            if (v.ValueKind != JsonValueKind.Object) throw new ContentException(file, key + " must be an object");
            return v;
        }

        public JsonElement Array(JsonElement obj, string path, string key)
        {
            var v = Get(obj, path, key);
            if (v.ValueKind != JsonValueKind.Array) throw new ContentException(file, path + " must be a list");
            return v;
        }

        /// <summary>The text of a string value; one that is not valid Unicode (a lone surrogate such as
        /// <c>\ud800</c>) is named rather than thrown at the reader.</summary>
        public string? Text(JsonElement v, string path)
        {
            // Returning null rather than throwing leaves the wording to the caller, which knows
            // what kind of text it expected.
            if (v.ValueKind != JsonValueKind.String) return null;
            try { return v.GetString(); }
            catch (InvalidOperationException) { throw new ContentException(file, path + " holds text that is not valid Unicode, " + v.GetRawText()); }
        }

        public string String(JsonElement obj, string key)
        {
            var v = Get(obj, key, key);
            var s = Text(v, key);
            // Also catches the null that Text returns for a value that is not a string, so a
            // number and a blank text get the same message. The text is returned untrimmed.
            if (string.IsNullOrWhiteSpace(s)) throw new ContentException(file, key + " must be a non-empty text");
            return s;
        }

        public float Number(JsonElement obj, string path, string key)
        {
            var v = Get(obj, path, key);
            // The kind is tested first because TryGetSingle throws on an element that is not a
            // number. A value such as 1e39 fits a double but not a float, and TooLarge gives it
            // its own wording.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
                throw new ContentException(file, path + (TooLarge(v) ? " is far out of range" : " must be a number") + ", found " + v.GetRawText());
            return f;
        }

        /// <summary>A number, but one too large for the game to hold (such as 1e39).</summary>
        private static bool TooLarge(JsonElement v) =>
            v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) && !float.IsFinite((float)d);

        public float Positive(JsonElement obj, string path, string key, float max)
        {
            float f = Number(obj, path, key);
            // Written as a negation so that a NaN would fail too. The upper bound below is
            // inclusive: a floor width of 200 passes and 200.5 does not.
            if (!(f > 0f)) throw new ContentException(file, path + " must be greater than 0, found " + Fmt(f));
            if (f > max) throw new ContentException(file, path + " must be at most " + Fmt(max) + ", found " + Fmt(f));
            return f;
        }

        public Vector3 Vector(JsonElement obj, string path, string key)
        {
            var v = Get(obj, path, key);
            // The kind is tested first because GetArrayLength throws on anything but an array. Two
            // or four entries are refused rather than padded or cut.
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
                throw new ContentException(file, path + " must be a list of 3 numbers [x, y, z], found " + v.GetRawText());
            Span<float> c = stackalloc float[3];
            for (int i = 0; i < 3; i++)
            {
                var e = v[i];
                // The message quotes the whole list rather than the single entry, so the author
                // can find it in the file.
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out c[i]) || !float.IsFinite(c[i]))
                    throw new ContentException(file, path + (TooLarge(e) ? " is far out of range" : " must be a list of 3 numbers [x, y, z]") + ", found " + v.GetRawText());
            }
            return new Vector3(c[0], c[1], c[2]);
        }

        /// <summary>An optional text key that must be one of <paramref name="names"/> (absent: <paramref name="fallback"/>).</summary>
        public T Choice<T>(JsonElement obj, string key, T fallback, (string Name, T Value)[] names)
        {
            // The fallback applies only when the key is absent. A null or a number leaves s null,
            // matches no name and throws, as does a different case such as "Sand".
            if (!obj.TryGetProperty(key, out var v)) return fallback;
            var s = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            foreach (var (n, value) in names)
                if (n == s) return value;
            var list = new List<string>();
            foreach (var (n, _) in names) list.Add(n);
            throw new ContentException(file, key + " must be one of " + string.Join(", ", list) + ", found " + v.GetRawText());
        }

        public Color Colour(JsonElement obj, string path, string key)
        {
            var v = Get(obj, path, key);
            var s = Text(v, path);
            // FromHex sees only the text and cannot know where it came from, so its
            // FormatException is replaced by one naming the file, the path and the raw value.
            try { return Color.FromHex(s ?? ""); }
            catch (FormatException) { throw new ContentException(file, path + " must be a colour \"#RRGGBB\", found " + v.GetRawText()); }
        }
    }
}
