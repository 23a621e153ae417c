namespace Lantern.Scripting.Tests;

/// <summary>The hot fixture's image and symbols, copied beside the tests by the build.</summary>
internal static class HotFixtureFiles
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "hot");

    public static byte[] Assembly { get; } = File.ReadAllBytes(Path.Combine(Folder, "HotFixture.dll"));

    public static byte[] Symbols { get; } = File.ReadAllBytes(Path.Combine(Folder, "HotFixture.pdb"));

    /// <summary>A new domain with the fixture loaded, with or without its symbols.</summary>
    public static ScriptDomain Load(bool symbols = true)
    {
        var domain = new ScriptDomain();
        domain.LoadAssembly(new MemoryStream(Assembly), symbols ? new MemoryStream(Symbols) : null);
        return domain;
    }
}
