using Breadcrumb.Desktop.Input;

namespace Breadcrumb.Desktop.Tests.Input;

/// <summary>The window layer's hidden functions are found in raylib's library, and a file that is not one is no crash.</summary>
public class ElfSymbolsTests
{
    private static readonly string[] Names = ["glfwSetMouseButtonCallback", "MouseButtonCallback", "InitWindow"];

    private static string Library => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_shipped_linux_library_names_the_button_callback_functions()
    {
        Dictionary<string, ulong> found = ElfSymbols.Find(File.ReadAllBytes(Library), Names);

        Assert.Equal(Names.Order(), found.Keys.Order());
        Assert.Equal(3, found.Values.Distinct().Count());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(4096)]
    [InlineData(-1)] // the whole file with its section table's place garbled
    public void A_file_cut_short_or_garbled_finds_nothing_and_throws_nothing(int length)
    {
        byte[] whole = File.ReadAllBytes(Library);
        byte[] bytes = length >= 0 ? whole[..length] : [.. whole];
        if (length < 0)
        {
            bytes.AsSpan(0x28, 8).Fill(0xff);
        }

        Assert.Empty(ElfSymbols.Find(bytes, Names));
    }

    [Fact]
    public void Text_is_not_a_library() => Assert.Empty(ElfSymbols.Find("\u007fELF but not really, just text"u8.ToArray(), Names));
}
