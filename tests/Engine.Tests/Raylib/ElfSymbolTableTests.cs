/*
 * Checks that ElfSymbolTable finds functions by name in the packaged Linux library file, and how
 * it copes with damaged copies of that file. Both tests read the library from the test output
 * folder, so it must be there.
 */
using Engine.RaylibHost;

namespace Engine.Tests.Raylib;

public class ElfSymbolTableTests
{
    private static readonly string Library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    private static readonly string[] Hidden =
    {
        "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwGetCursorPos",
        "glfwWaitEventsTimeout", "glfwPostEmptyEvent",
    };

    [Fact]
    public void The_packaged_window_library_names_the_functions_it_does_not_export()
    {
        var found = ElfSymbolTable.FindFunctions(Library, Hidden.Append("PollInputEvents").Append("noSuchFunction").ToArray());

        // The unknown name is simply left out of the result; the next check requires a different
        // value for each name found.
        Assert.Equal(Hidden.Append("PollInputEvents").Order(), found.Keys.Order());
        Assert.Equal(found.Count, found.Values.Distinct().Count());
    }

    [Fact]
    public void A_file_that_is_not_a_whole_elf_library_gives_a_clear_error_or_nothing()
    {
        var bytes = File.ReadAllBytes(Library);
        var dir = Directory.CreateTempSubdirectory("cb-elf");
        try
        {
            // A 64-bit ELF header is 64 bytes long, so 63 bytes end just short of it.
            var cases = new List<byte[]> { "not a library"u8.ToArray(), bytes[..63] };
            // Cut where the section headers, the symbol table and its names lie, and a 32-bit header.
            foreach (var cut in new[] { bytes.Length - 100, bytes.Length / 2, bytes.Length - bytes.Length / 10 }) cases.Add(bytes[..cut]);
            var narrow = (byte[])bytes.Clone();
            // Byte 4 of an ELF file holds its class, where 1 means 32-bit.
            narrow[4] = 1;
            cases.Add(narrow);
            foreach (var (content, i) in cases.Select((c, i) => (c, i)))
            {
                var path = Path.Combine(dir.FullName, $"case{i}.so");
                File.WriteAllBytes(path, content);
                // Either outcome passes, a result without this name or InvalidDataException; any
                // other exception fails the test.
                try { Assert.DoesNotContain("glfwPostEmptyEvent", ElfSymbolTable.FindFunctions(path, Hidden).Keys); }
                catch (InvalidDataException) { }
            }
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
