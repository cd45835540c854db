/*
 * Checks which memory mappings CleanCodeMappings picks from the text of a Linux smaps listing.
 * Each case puts one header and two counters into a fixed listing and expects either that
 * mapping's start and length or nothing. To be picked, a mapping must be executable, belong to the
 * LLVM library and have no dirty or anonymous pages.
 */
using SmashHeat.App;

namespace SmashHeat.Game.Tests.Window;

public sealed class ShaderCompilerPagesTests
{
    private const string Code = "7f82ab200000-7f82b197c000 r-xp 00000000 fe:00 331793                     /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1";

    /// <summary>
    /// After the first row, each differs from it in one respect: dirty pages, anonymous pages, a
    /// read-only or writable mapping, or another library.
    /// </summary>
    [Theory]
    [InlineData(Code, "0 kB", "0 kB", true)]
    [InlineData(Code, "52 kB", "0 kB", false)]
    [InlineData(Code, "0 kB", "8 kB", false)]
    [InlineData("7f82b197d000-7f82b219b000 r--p 0677c000 fe:00 331793                     /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", "0 kB", "0 kB", false)]
    [InlineData("7f82b219b000-7f82b21e1000 rw-p 06f9a000 fe:00 331793                     /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", "0 kB", "0 kB", false)]
    [InlineData("7f0000000000-7f0000100000 r-xp 00000000 fe:00 12                         /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", "0 kB", "0 kB", false)]
    public void Only_the_compilers_unwritten_code_is_let_go(string header, string dirty, string anonymous, bool released)
    {
        // The heap and stack around the tested mapping have dirty pages of their own, so counters
        // must be matched to the header above them.
        var smaps = new[]
        {
            "55d0c0000000-55d0c0021000 rw-p 00000000 00:00 0                          [heap]",
            "Rss:                 132 kB",
            "Private_Dirty:       132 kB",
            header,
            "Size:               47600 kB",
            "Rss:                47312 kB",
            "Shared_Clean:       47312 kB",
            $"Private_Dirty:      {dirty}",
            $"Anonymous:          {anonymous}",
            "VmFlags: rd ex mr mw me",
            "7ffd00000000-7ffd00021000 rw-p 00000000 00:00 0                          [stack]",
            "Private_Dirty:       132 kB",
        };

        var found = ShaderCompilerPages.CleanCodeMappings(smaps);

        if (released)
        {
            // The second value is a length, not an end address: here 0x677c000 bytes.
            Assert.Equal(new[] { (0x7f82ab200000UL, 0x7f82b197c000UL - 0x7f82ab200000UL) }, found);
        }
        else
        {
            Assert.Empty(found);
        }
    }
}
