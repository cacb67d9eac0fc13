using System.Runtime.InteropServices;

namespace Pellamor;

/// <summary>
/// The Windows build is a GUI program, which gets no console of its own: when it was started from one, its
/// --help, --version, commands and messages are written to that one instead.
/// </summary>
internal static partial class ParentConsole
{
    private const int AttachParentProcess = -1;

    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        // False when there is no parent console (started from the desktop): then there is no one to read the output.
        AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
