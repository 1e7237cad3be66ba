using System.Text;
using System.Text.Json.Nodes;
using System.Xml.Linq;
using Lootline.Desktop.Art;

namespace Lootline.Packaging;

/// <summary>
/// Helper of build/package:
///   icons DIR                         the icon at every size, "lootline.ico" and "lootline.icns"
///   notices ASSETS-JSON RID LICENSES DIR
///                                     the licence texts of every package the RID's build carries, and a
///                                     THIRD-PARTY-NOTICES.txt that lists them
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            switch (args)
            {
                case ["icons", var dir]:
                    IconFiles.WriteAll(dir);
                    return 0;
                case ["notices", var assets, var rid, var licenses, var dir]:
                    Notices(assets, rid, licenses, dir);
                    return 0;
                default:
                    Console.Error.WriteLine("usage: icons DIR | notices ASSETS-JSON RID LICENSES DIR");
                    return 64;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"packaging: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Reads the restore's assets file, takes the packages whose code or native files the RID's build uses, and
    /// copies each one's licence files (or the standard text of its licence expression) into DIR.
    /// </summary>
    private static void Notices(string assetsPath, string rid, string licensesDir, string dir)
    {
        var assets = JsonNode.Parse(File.ReadAllText(assetsPath)) ?? throw new InvalidDataException($"{assetsPath} is empty.");
        var target = assets["targets"]?[$"net10.0/{rid}"]?.AsObject()
            ?? throw new InvalidDataException($"{assetsPath} has no target for {rid}: restore with that runtime first.");
        var folders = assets["packageFolders"]!.AsObject().Select(f => f.Key).ToArray();
        var libraries = assets["libraries"]!.AsObject();
        Directory.CreateDirectory(dir);
        var list = new StringBuilder();
        list.AppendLine("Lootline is built on these packages; their licence texts are in this folder.");
        list.AppendLine();
        var expressions = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (name, entry) in target.OrderBy(e => e.Key, StringComparer.OrdinalIgnoreCase))
        {
            if (entry?["type"]?.GetValue<string>() != "package") continue;
            if (!CarriesFiles(entry["runtime"]) && !CarriesFiles(entry["native"])) continue; // nothing of it ships for this platform
            var path = libraries[name]?["path"]?.GetValue<string>();
            var folder = path == null ? null : folders.Select(f => Path.Combine(f, path)).FirstOrDefault(Directory.Exists);
            if (folder == null) throw new InvalidDataException($"Package {name} is not in the package folders.");
            var nuspec = Directory.GetFiles(folder, "*.nuspec").FirstOrDefault()
                ?? throw new InvalidDataException($"Package {name} has no .nuspec.");
            var meta = XDocument.Load(nuspec).Root!.Descendants().First(e => e.Name.LocalName == "metadata");
            string? Field(string field) => meta.Elements().FirstOrDefault(e => e.Name.LocalName == field)?.Value.Trim();
            var license = meta.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
            var expression = license?.Attribute("type")?.Value == "expression" ? license.Value.Trim() : null;
            var id = Field("id") ?? name;
            list.AppendLine($"{id} {Field("version")}");
            list.AppendLine($"  licence: {expression ?? license?.Value.Trim() ?? Field("licenseUrl") ?? "see its files"}");
            if (Field("copyright") is { Length: > 0 } copyright) list.AppendLine($"  {copyright}");
            else if (Field("authors") is { Length: > 0 } authors) list.AppendLine($"  by {authors}");
            if (Field("projectUrl") is { Length: > 0 } url) list.AppendLine($"  {url}");
            var copied = 0;
            foreach (var file in Directory.GetFiles(folder))
            {
                var fileName = Path.GetFileName(file);
                if (!fileName.StartsWith("LICENSE", StringComparison.OrdinalIgnoreCase)
                    && !fileName.StartsWith("THIRD-PARTY-NOTICES", StringComparison.OrdinalIgnoreCase)) continue;
                File.Copy(file, Path.Combine(dir, $"{id}-{fileName}"), overwrite: true);
                copied++;
            }
            if (expression != null) expressions.Add(expression);
            else if (copied == 0) throw new InvalidDataException($"Package {id} names no licence expression and ships no licence file.");
            list.AppendLine();
        }
        foreach (var expression in expressions)
        {
            // an expression such as "MIT" or "Apache-2.0"; each needs its standard text beside the list
            foreach (var part in expression.Split([" OR ", " AND ", "(", ")"], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var text = Path.Combine(licensesDir, part + ".txt");
                if (!File.Exists(text)) throw new InvalidDataException($"No standard text for the licence \"{part}\" in {licensesDir}.");
                File.Copy(text, Path.Combine(dir, part + ".txt"), overwrite: true);
            }
        }
        File.Copy(Path.Combine(licensesDir, "native-libraries.txt"), Path.Combine(dir, "native-libraries.txt"), overwrite: true);
        File.WriteAllText(Path.Combine(dir, "THIRD-PARTY-NOTICES.txt"), list.ToString());
    }

    /// <summary>Whether an asset group names real files ("_._" only marks a package as having none for the target).</summary>
    private static bool CarriesFiles(JsonNode? group) =>
        group is JsonObject files && files.Any(f => !f.Key.EndsWith("_._", StringComparison.Ordinal));
}
