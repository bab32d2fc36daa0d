using System.Text;
using System.Text.RegularExpressions;

namespace Drel.Tests.Architecture;

/// <summary>
/// Which folder of the game uses which other folder's types, read from the sources: a type
/// (declared at the top level) belongs to the folder of the file named after it (or of its first declaration), and a file
/// uses every such type whose name appears in its code outside comments and strings. Every link
/// must be on the checked-in list, and every listed link must still exist, so the list stays the
/// true map. `DREL_WRITE_BOUNDARIES=1 dotnet test --filter BoundaryTests` writes the list afresh.
/// </summary>
public partial class BoundaryTests
{
    // Up from the test's own folder to the solution (CI builds map source paths away, so not the caller's path).
    static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "DrelMart.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("DrelMart.slnx not found above " + AppContext.BaseDirectory);
    }

    static string ListFile() => Path.Combine(Root(), "tests", "Drel.Tests", "Architecture", "game-links.txt");

    // Top-level types only (file-scoped namespaces: at the start of a line); nested ones stay private to their folder.
    [GeneratedRegex(@"^(?:(?:public|internal|static|sealed|abstract|partial|readonly|file|ref)\s+)*(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?)\s+([A-Z][A-Za-z0-9_]*)", RegexOptions.Multiline)]
    private static partial Regex Declaration();

    [GeneratedRegex(@"[A-Za-z_][A-Za-z0-9_]*")]
    private static partial Regex Identifier();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|""""""[\s\S]*?""""""|""(?:\\.|[^""\\\n])*""|'(?:\\.|[^'\\\n])'", RegexOptions.Singleline)]
    private static partial Regex CommentOrString();

    /// <summary>The game's folder-to-folder links, "from -> to".</summary>
    public static SortedSet<string> Links()
    {
        var game = Path.Combine(Root(), "src", "Drel.Game");
        var files = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Select(f => (path: f, folder: FolderOf(game, f), code: CommentOrString().Replace(File.ReadAllText(f), " ")))
            .ToList();
        // A type's home: the file named after it, else the first file declaring it.
        var home = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (path, folder, code) in files.OrderBy(f => f.path, StringComparer.Ordinal))
            foreach (Match m in Declaration().Matches(code))
            {
                var name = m.Groups[1].Value;
                var named = Path.GetFileNameWithoutExtension(path).Split('.')[0] == name;
                if (named || !home.ContainsKey(name)) home[name] = folder;
            }
        var links = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (_, folder, code) in files)
            foreach (Match m in Identifier().Matches(code))
                if (home.TryGetValue(m.Value, out var to) && to != folder) links.Add(folder + " -> " + to);
        return links;
    }

    static string FolderOf(string game, string file)
    {
        var rel = Path.GetRelativePath(game, file).Replace(Path.DirectorySeparatorChar, '/');
        var slash = rel.IndexOf('/');
        return slash < 0 ? "(root)" : rel[..slash];
    }

    static SortedSet<string> Allowed() => new(
        File.ReadAllLines(ListFile()).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')),
        StringComparer.Ordinal);

    [Fact]
    public void Every_link_between_the_game_folders_is_on_the_list_and_every_listed_link_exists()
    {
        var links = Links();
        if (Environment.GetEnvironmentVariable("DREL_WRITE_BOUNDARIES") == "1") Write(links);
        var allowed = Allowed();
        var unlisted = links.Where(l => !allowed.Contains(l)).ToList();
        var gone = allowed.Where(l => !links.Contains(l)).ToList();
        Assert.True(unlisted.Count == 0, "links not on the list (a new dependency: route it through a seam, or list it): " + string.Join(", ", unlisted));
        Assert.True(gone.Count == 0, "listed links that no longer exist (take them off the list): " + string.Join(", ", gone));
    }

    [Fact]
    public void The_engine_knows_nothing_of_the_game()
    {
        var engine = Path.Combine(Root(), "src", "Drel.Engine");
        foreach (var f in Directory.EnumerateFiles(engine, "*.cs", SearchOption.AllDirectories))
        {
            if (f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            var code = CommentOrString().Replace(File.ReadAllText(f), " ");
            Assert.DoesNotContain("Drel.Game", code);
            Assert.DoesNotContain("Raylib", code);
        }
    }

    /// <summary>Pairs of folders that use each other both ways.</summary>
    public static List<string> BothWays(IEnumerable<string> links)
    {
        var set = links.ToHashSet(StringComparer.Ordinal);
        var pairs = new List<string>();
        foreach (var l in set)
        {
            var parts = l.Split(" -> ");
            if (string.CompareOrdinal(parts[0], parts[1]) < 0 && set.Contains(parts[1] + " -> " + parts[0])) pairs.Add(parts[0] + " <-> " + parts[1]);
        }
        pairs.Sort(StringComparer.Ordinal);
        return pairs;
    }

    static void Write(SortedSet<string> links)
    {
        var text = new StringBuilder();
        text.AppendLine("# Which folder of src/Drel.Game uses which other folder's types (BoundaryTests).");
        text.AppendLine("# A new line here is a new dependency between subsystems: prefer a seam (an interface in a");
        text.AppendLine("# scene holder's slot) to a line. Pairs both ways: " + BothWays(links).Count + ".");
        foreach (var l in links) text.AppendLine(l);
        File.WriteAllText(ListFile(), text.ToString());
    }
}
