namespace TumbleRun.Course;

/// <summary>Where the course files are: beside the program, or in the source tree's assets/ above it.</summary>
public static class CourseFolder
{
    public const string RelativePath = "assets/courses";

    /// <summary>
    /// The folder to read courses from: <paramref name="chosen"/> when given, else assets/courses
    /// beside the program, else the first assets/courses found walking up from the program's
    /// folder or from the working folder. None when there is no such folder.
    /// </summary>
    public static string? Find(string? chosen)
    {
        if (chosen != null) return Directory.Exists(chosen) ? Path.GetFullPath(chosen) : null;
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, RelativePath);
                if (Directory.Exists(candidate) && Directory.EnumerateFiles(candidate, "*.json").Any()) return candidate;
            }
        }
        return null;
    }
}
