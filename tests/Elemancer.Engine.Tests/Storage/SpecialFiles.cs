using System.Runtime.InteropServices;

namespace Elemancer.Engine.Tests.Storage;

/// <summary>Puts things that are not regular files where the program expects one.</summary>
static class SpecialFiles
{
    /// <summary>
    /// Replaces whatever is at <paramref name="path"/> with <paramref name="kind"/>: "fifo", "folder", "link to " a path
    /// ("link to /dev/zero"), "hard link to " a file.
    /// </summary>
    public static void Make(string path, string kind)
    {
        if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }

        File.Delete(path);
        switch (kind)
        {
            case "fifo":
                Assert.Equal(0, MakeFifo(path, 0b110_000_000));
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case var hard when hard.StartsWith("hard link to ", StringComparison.Ordinal):
                Assert.Equal(0, HardLink(hard["hard link to ".Length..], path));
                break;
            default:
                File.CreateSymbolicLink(path, kind["link to ".Length..]);
                break;
        }
    }

    [DllImport("libc", EntryPoint = "link")]
    static extern int HardLink([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string path);

    [DllImport("libc", EntryPoint = "mkfifo")]
    static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
