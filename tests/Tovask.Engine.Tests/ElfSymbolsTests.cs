/*
 * Checks that symbol values can be read by name from the packaged Linux raylib library, and that
 * broken files are refused with a FormatException.
 */
using tovask.Engine.Hosting;

namespace tovask.Tests.Engine;

public sealed class ElfSymbolsTests
{
    private static readonly string Raylib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_packaged_raylib_names_the_glfw_functions_the_button_hook_needs()
    {
        // The unknown name is simply left out of the result and raises no error. The expected keys
        // are in ordinal order, which puts capitals before small letters.
        var symbols = ElfSymbols.Read(Raylib, ["InitWindow", "CloseWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "MouseButtonCallback", "NoSuchSymbol"]);
        Assert.Equal(["CloseWindow", "InitWindow", "MouseButtonCallback", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"], symbols.Keys.Order(StringComparer.Ordinal));
        Assert.All(symbols.Values, v => Assert.True(v > 0));
        // No two of the names may share a value.
        Assert.Equal(symbols.Count, symbols.Values.Distinct().Count());
    }

    [Fact]
    public void A_file_that_is_no_whole_elf_library_is_refused()
    {
        var path = Path.Combine(Path.GetTempPath(), "tovask-elf-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(path, "not a library");
            Assert.Throws<FormatException>(() => ElfSymbols.Read(path, ["InitWindow"]));
            // The first 4096 bytes are a genuine start of a library with the rest cut off, so a
            // valid beginning alone must not be accepted.
            File.WriteAllBytes(path, File.ReadAllBytes(Raylib)[..4096]);
            Assert.Throws<FormatException>(() => ElfSymbols.Read(path, ["InitWindow"]));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
