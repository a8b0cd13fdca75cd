using System.Globalization;
using System.Numerics;
using System.Text.Json;
using TumbleRun.Platform;

namespace TumbleRun.Course;

/// <summary>
/// A course file that cannot be used. The message names the file, the piece (its index in
/// "pieces", its type and id) and the field, so a course author can go straight to the mistake.
/// </summary>
public sealed class CourseFormatException : Exception
{
    public CourseFormatException(string file, string? piece, string? field, string problem)
        : base(Compose(file, piece, field, problem))
    {
        File = file;
        Piece = piece;
        Field = field;
        Problem = problem;
    }

    public string File { get; }
    public string? Piece { get; }
    public string? Field { get; }
    public string Problem { get; }

    private static string Compose(string file, string? piece, string? field, string problem)
    {
        var s = file;
        if (piece != null) s += $": {piece}";
        if (field != null) s += $": field '{field}'";
        return $"{s}: {problem}";
    }
}

/// <summary>One course template as read from its file.</summary>
public sealed class CourseFile
{
    /// <summary>The template's name: the file name without ".json" ("0", "12", "test").</summary>
    public required string Name { get; init; }

    /// <summary>Where it was read from (for messages).</summary>
    public required string Source { get; init; }

    public required Color SkyTop { get; init; }
    public required Color SkyBottom { get; init; }
    public required Color Fog { get; init; }

    /// <summary>The colour of platforms that bring none of their own.</summary>
    public required Color Ground { get; init; }

    /// <summary>Where the finish line stands (the template's "Finish" child).</summary>
    public required Vector3 Finish { get; init; }

    public required IReadOnlyList<CoursePiece> Pieces { get; init; }
}

/// <summary>
/// A piece of a course: its type, place and turn, and the fields of its kind. A kind reads its own
/// fields through <see cref="PieceFields"/>, which reports a bad or unknown field with the file,
/// the piece and the field.
/// </summary>
public abstract class CoursePiece
{
    public string Type { get; internal set; } = "";

    /// <summary>Position in the file's "pieces" list, from 0.</summary>
    public int Index { get; internal set; }

    /// <summary>The name other pieces refer to it by, if it has one.</summary>
    public string? Id { get; internal set; }

    public Vector3 Position { get; internal set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation { get; internal set; }

    /// <summary>Reads the kind's own fields.</summary>
    protected internal abstract void Read(PieceFields f);

    /// <summary>The sounds this kind's objects play, made while the game loads.</summary>
    public virtual IEnumerable<AudioClip> Sounds => [];

    /// <summary>Checks references to other pieces once the whole file is read.</summary>
    protected internal virtual void Resolve(CourseFile course, Func<string, CoursePiece?> byId, PieceFields f) { }

    public override string ToString() => Id == null ? $"piece {Index} ({Type})" : $"piece {Index} ({Type} '{Id}')";
}

/// <summary>Typed access to one piece's JSON fields, with messages that say where the problem is.</summary>
public sealed class PieceFields
{
    private readonly JsonElement element;
    private readonly HashSet<string> used = new(StringComparer.Ordinal);

    internal PieceFields(string file, string piece, JsonElement element)
    {
        File = file;
        Piece = piece;
        this.element = element;
    }

    public string File { get; }
    public string Piece { get; internal set; }

    public bool Has(string field) => element.TryGetProperty(field, out _);

    public CourseFormatException Error(string field, string problem) => new(File, Piece, field, problem);

    public CourseFormatException Error(string problem) => new(File, Piece, null, problem);

    private bool TryGet(string field, out JsonElement value)
    {
        used.Add(field);
        if (element.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null) return true;
        return false;
    }

    private JsonElement Required(string field) =>
        TryGet(field, out var v) ? v : throw Error(field, "is missing");

    public float Number(string field, float min = float.MinValue, float max = float.MaxValue) =>
        ReadNumber(field, Required(field), min, max);

    public float Number(string field, float fallback, float min, float max) =>
        TryGet(field, out var v) ? ReadNumber(field, v, min, max) : fallback;

    public int WholeNumber(string field, int fallback, int min, int max)
    {
        if (!TryGet(field, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw Error(field, $"expected a whole number, got {Show(v)}");
        if (i < min || i > max) throw Error(field, $"{i} is out of range {min} to {max}");
        return i;
    }

    public bool Flag(string field, bool fallback)
    {
        if (!TryGet(field, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(field, $"expected true or false, got {Show(v)}"),
        };
    }

    public string Text(string field) => ReadText(field, Required(field));

    public string? Text(string field, string? fallback) => TryGet(field, out var v) ? ReadText(field, v) : fallback;

    public Vector3 Vector(string field) => ReadVector(field, Required(field));

    public Vector3 Vector(string field, Vector3 fallback) => TryGet(field, out var v) ? ReadVector(field, v) : fallback;

    /// <summary>A size: three numbers, each above zero.</summary>
    public Vector3 Size(string field)
    {
        var s = Vector(field);
        if (s.X <= 0 || s.Y <= 0 || s.Z <= 0) throw Error(field, $"every extent must be above 0, got {Show(s)}");
        if (s.X > CourseReader.MaxExtent || s.Y > CourseReader.MaxExtent || s.Z > CourseReader.MaxExtent)
            throw Error(field, $"every extent must be at most {Show(CourseReader.MaxExtent)}, got {Show(s)}");
        return s;
    }

    public Vector3 Size(string field, Vector3 fallback) => Has(field) ? Size(field) : Touch(field, fallback);

    public Color Colour(string field) => ReadColour(field, Required(field));

    public Color Colour(string field, Color fallback) => TryGet(field, out var v) ? ReadColour(field, v) : fallback;

    private Vector3 Touch(string field, Vector3 value)
    {
        used.Add(field);
        return value;
    }

    /// <summary>Fails on the first field that no reader asked for (a typo or a field of another kind).</summary>
    internal void RejectUnknown()
    {
        foreach (var p in element.EnumerateObject())
            if (!used.Contains(p.Name)) throw Error(p.Name, "is not a field of this piece");
    }

    private float ReadNumber(string field, JsonElement v, float min, float max)
    {
        // finite as a double can still be infinite as a float (1e39): check after the cast
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !float.IsFinite((float)d))
            throw Error(field, $"expected a number, got {Show(v)}");
        var f = (float)d;
        if (f < min || f > max) throw Error(field, $"{Show(f)} is out of range {Show(min)} to {Show(max)}");
        return f;
    }

    private string ReadText(string field, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.String) throw Error(field, $"expected a text, got {Show(v)}");
        var s = SafeJson.TryText(v) ?? throw Error(field, "holds half of a surrogate pair");
        if (s.Length == 0) throw Error(field, "is empty");
        return s;
    }

    internal Vector3 ReadVector(string field, JsonElement v)
    {
        var n = Numbers(field, v, 3, 3, "three numbers [x, y, z]");
        return new Vector3(n[0], n[1], n[2]);
    }

    internal Color ReadColour(string field, JsonElement v)
    {
        var n = Numbers(field, v, 3, 4, "a colour [r, g, b] or [r, g, b, a]");
        for (int i = 0; i < n.Length; i++)
            if (n[i] < 0 || n[i] > 1) throw Error(field, $"colour channels are 0 to 1, got {Show(n[i])}");
        return new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
    }

    private float[] Numbers(string field, JsonElement v, int least, int most, string expected)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Error(field, $"expected {expected}, got {Show(v)}");
        int count = v.GetArrayLength();
        if (count < least || count > most) throw Error(field, $"expected {expected}, got {count} values");
        var n = new float[count];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !float.IsFinite((float)d))
                throw Error(field, $"expected {expected}, value {i + 1} is {Show(e)}");
            // the physics cannot place a body beyond this (its bounding box overflows)
            if (Math.Abs(d) > CourseReader.MaxCoordinate)
                throw Error(field, $"value {i + 1} ({Show((float)d)}) is out of range {Show(-CourseReader.MaxCoordinate)} to {Show(CourseReader.MaxCoordinate)}");
            n[i++] = (float)d;
        }
        return n;
    }

    internal static string Show(JsonElement v) => v.ValueKind switch
    {
        // a message quotes only the start of what a file holds
        JsonValueKind.String => $"\"{Log.Clip(SafeJson.TryText(v))}\"",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => Log.Clip(v.GetRawText(), 24),
    };

    internal static string Show(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

    private static string Show(Vector3 v) => $"[{Show(v.X)}, {Show(v.Y)}, {Show(v.Z)}]";
}

/// <summary>
/// Reads course files: the sky gradient, the fog colour, the finish mark and the pieces. Every
/// problem is refused with a <see cref="CourseFormatException"/> naming the file, the piece and
/// the field; a file is used whole or not at all.
/// </summary>
public static class CourseReader
{
    private static readonly Dictionary<string, Func<CoursePiece>> kinds = FindKinds();

    /// <summary>Every piece kind of the game, by its type (see <see cref="Pieces.PieceKinds"/>).</summary>
    private static Dictionary<string, Func<CoursePiece>> FindKinds()
    {
        var found = new Dictionary<string, Func<CoursePiece>>(StringComparer.Ordinal);
        foreach (var kind in Pieces.PieceKinds.All)
            if (!found.TryAdd(kind.Type, kind.New)) throw new InvalidOperationException($"two piece kinds are called \"{kind.Type}\"");
        return found;
    }

    /// <summary>Platform colour of a course that names none.</summary>
    /// <summary>Bounds of a course: positions and other vectors, a piece's extents, rotation angles in degrees, and pieces in one file.</summary>
    public const float MaxCoordinate = 10_000f, MaxExtent = 1_000f, MaxAngle = 360f;
    public const int MaxPieces = 1_000;

    public static readonly Color DefaultGround = new(0.78f, 0.84f, 0.92f, 1f);

    private static readonly string[] topFields = ["sky", "fog", "ground", "finish", "pieces", "name", "about"];

    /// <summary>The piece types the reader knows.</summary>
    public static IReadOnlyCollection<string> PieceTypes
    {
        get { lock (kinds) return kinds.Keys.ToArray(); }
    }

    /// <summary>A fresh piece of kind <paramref name="type"/>, or none when no kind is called so.</summary>
    public static CoursePiece? NewPiece(string type)
    {
        lock (kinds) return kinds.TryGetValue(type, out var make) ? make() : null;
    }

    /// <summary>Teaches the reader a piece type (the course's hazards add theirs).</summary>
    public static void Register(string type, Func<CoursePiece> make)
    {
        lock (kinds) kinds[type] = make;
    }

    /// <summary>A course file's most: the largest shipped course is about 14 KB, the most pieces about 200 KB.</summary>
    public const int MaxFileBytes = 1 << 20;

    public static CourseFile ReadFile(string path)
    {
        var shown = System.IO.Path.GetFileName(path);
        string json;
        try { json = SafeFile.ReadText(path, MaxFileBytes); }
        catch (IOException e)
        {
            throw new CourseFormatException(path, null, null, $"cannot be read ({SafeFile.Why(e)})");
        }
        return Read(shown, System.IO.Path.GetFileNameWithoutExtension(path), json);
    }

    /// <summary>Reads a course from its text; <paramref name="file"/> names it in messages.</summary>
    public static CourseFile Read(string file, string name, string json)
    {
        JsonDocument doc;
        try
        {
            doc = SafeJson.Parse(json);
        }
        catch (JsonException e)
        {
            throw new CourseFormatException(file, null, null, e.Message.Replace("it is", "is", StringComparison.Ordinal));
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new CourseFormatException(file, null, null, "must hold one JSON object");
            var top = new PieceFields(file, "course", root);
            foreach (var p in root.EnumerateObject())
                if (Array.IndexOf(topFields, p.Name) < 0) throw new CourseFormatException(file, null, p.Name, "is not a field of a course");

            if (!root.TryGetProperty("sky", out var sky)) throw new CourseFormatException(file, null, "sky", "is missing");
            if (sky.ValueKind != JsonValueKind.Object) throw new CourseFormatException(file, null, "sky", "expected an object with \"top\" and \"bottom\" colours");
            var skyFields = new PieceFields(file, "sky", sky);
            var skyTop = skyFields.Colour("top");
            var skyBottom = skyFields.Colour("bottom");
            skyFields.RejectUnknown();

            if (!root.TryGetProperty("fog", out var fogEl)) throw new CourseFormatException(file, null, "fog", "is missing");
            var fog = Topped(file, () => top.ReadColour("fog", fogEl));

            var ground = root.TryGetProperty("ground", out var groundEl)
                ? Topped(file, () => top.ReadColour("ground", groundEl))
                : DefaultGround;

            if (!root.TryGetProperty("finish", out var finishEl)) throw new CourseFormatException(file, null, "finish", "is missing");
            var finish = Topped(file, () => top.ReadVector("finish", finishEl));
            if (finish.Z <= 0) throw new CourseFormatException(file, null, "finish", $"must lie ahead of the start (z above 0), got z {PieceFields.Show(finish.Z)}");

            if (!root.TryGetProperty("pieces", out var list)) throw new CourseFormatException(file, null, "pieces", "is missing");
            if (list.ValueKind != JsonValueKind.Array) throw new CourseFormatException(file, null, "pieces", "expected a list of pieces");

            var pieces = new List<CoursePiece>();
            var fields = new List<PieceFields>();
            var ids = new Dictionary<string, CoursePiece>(StringComparer.Ordinal);
            int index = 0;
            foreach (var el in list.EnumerateArray())
            {
                var label = $"piece {index}";
                if (index >= MaxPieces) throw new CourseFormatException(file, label, null, $"is one too many: a course holds at most {MaxPieces} pieces");
                if (el.ValueKind != JsonValueKind.Object) throw new CourseFormatException(file, label, null, "expected an object");
                var f = new PieceFields(file, label, el);
                var type = f.Text("type");
                Func<CoursePiece>? make;
                lock (kinds) kinds.TryGetValue(type, out make);
                if (make == null) throw f.Error("type", $"unknown piece type \"{type}\" (known: {string.Join(", ", PieceTypes.Order(StringComparer.Ordinal))})");
                var piece = make();
                piece.Type = type;
                piece.Index = index;
                piece.Id = f.Text("id", null);
                f.Piece = piece.ToString();
                if (piece.Id != null && !ids.TryAdd(piece.Id, piece))
                    throw f.Error("id", $"\"{piece.Id}\" is already the id of {ids[piece.Id]}");
                piece.Position = f.Vector("position");
                piece.Rotation = f.Vector("rotation", Vector3.Zero);
                if (Math.Abs(piece.Rotation.X) > MaxAngle || Math.Abs(piece.Rotation.Y) > MaxAngle || Math.Abs(piece.Rotation.Z) > MaxAngle)
                    throw f.Error("rotation", $"angles are {PieceFields.Show(-MaxAngle)} to {PieceFields.Show(MaxAngle)} degrees");
                piece.Read(f);
                f.RejectUnknown();
                pieces.Add(piece);
                fields.Add(f);
                index++;
            }

            var course = new CourseFile
            {
                Name = name,
                Source = file,
                SkyTop = skyTop,
                SkyBottom = skyBottom,
                Fog = fog,
                Ground = ground,
                Finish = finish,
                Pieces = pieces,
            };
            for (int i = 0; i < pieces.Count; i++)
                pieces[i].Resolve(course, id => ids.GetValueOrDefault(id), fields[i]);
            return course;
        }
    }

    // Top-level fields report without a piece.
    private static T Topped<T>(string file, Func<T> read)
    {
        try { return read(); }
        catch (CourseFormatException e) { throw new CourseFormatException(file, null, e.Field, e.Problem); }
    }

    /// <summary>
    /// Every course file of a folder, ordered by template number (then "test" and other names).
    /// The first bad file stops the reading with its message.
    /// </summary>
    public static List<CourseFile> ReadFolder(string folder)
    {
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, CompareCourseNames);
        var list = new List<CourseFile>(files.Length);
        foreach (var f in files) list.Add(ReadFile(f));
        return list;
    }

    private static int CompareCourseNames(string a, string b)
    {
        var na = System.IO.Path.GetFileNameWithoutExtension(a);
        var nb = System.IO.Path.GetFileNameWithoutExtension(b);
        bool ia = int.TryParse(na, NumberStyles.None, CultureInfo.InvariantCulture, out var xa);
        bool ib = int.TryParse(nb, NumberStyles.None, CultureInfo.InvariantCulture, out var xb);
        if (ia && ib) return xa.CompareTo(xb);
        if (ia != ib) return ia ? -1 : 1;
        return string.CompareOrdinal(na, nb);
    }
}

/// <summary>The one check of a course file, shared by --check-courses and the game's loading: read it, check its pieces, build it.</summary>
public static class CourseLoad
{
    /// <summary>Reads, checks and builds the course at <paramref name="path"/>; any fault is a <see cref="CourseFormatException"/> naming the file.</summary>
    public static (CourseFile Course, SceneObject Template) ReadAndBuild(string path) => CheckAndBuild(CourseReader.ReadFile(path));

    public static (CourseFile Course, SceneObject Template) CheckAndBuild(CourseFile course)
    {
        Pieces.CoursePieces.Check(course);
        try
        {
            return (course, CourseBuilder.Build(course));
        }
        catch (Exception e) when (e is not CourseFormatException and not OutOfMemoryException)
        {
            throw new CourseFormatException(course.Source, null, null, $"cannot be built ({e.Message})");
        }
    }
}
