namespace Lootline.Game.Interface;

/// <summary>
/// The registered pages by number. The numbers run from 0 without a gap (a page's number is its panel's place) and
/// the names are unique; a list that breaks either is refused when the screen is built.
/// </summary>
public sealed class PageRegistry
{
    private readonly IPage[] pages;

    public PageRegistry(IEnumerable<IPage> registered)
    {
        pages = [.. registered.OrderBy(p => p.Number)];
        for (var i = 0; i < pages.Length; i++)
            if (pages[i].Number != i)
                throw new InvalidOperationException($"Page \"{pages[i].Name}\" has the number {pages[i].Number}; page numbers run from 0 without a gap, so it should be {i}.");
        var repeated = pages.GroupBy(p => p.Name, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (repeated != null) throw new InvalidOperationException($"Two pages are named \"{repeated.Key}\".");
        Menu = [.. pages.Where(p => p.Menu != null).OrderBy(p => p.Menu!.Order)];
    }

    public static PageRegistry Empty { get; } = new([]);

    public int Count => pages.Length;

    public IPage this[int number] => pages[number];

    public IReadOnlyList<IPage> All => pages;

    /// <summary>The pages with a bottom-menu entry, from the left.</summary>
    public IReadOnlyList<IPage> Menu { get; }

    public IEnumerable<string> Names => pages.Select(p => p.Name);

    /// <summary>The page of that name, or null.</summary>
    public IPage? Named(string name) => Array.Find(pages, p => p.Name == name);

    /// <summary>The page of that number, or null outside the registered ones.</summary>
    public IPage? Numbered(int number) => number >= 0 && number < pages.Length ? pages[number] : null;
}
