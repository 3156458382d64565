using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// The process's own environment, which native libraries (the GL driver, the X library) read: .NET keeps a copy
/// of its own, so a variable meant for them is set here. Only before other threads of ours run: setenv is not
/// safe beside a thread reading the environment.
/// </summary>
internal static class NativeEnvironment
{
    /// <summary>Sets (or replaces) <paramref name="name"/>; false where the C library refused.</summary>
    public static bool Set(string name, string value) => setenv(name, value, 1) == 0;

#pragma warning disable IDE1006, SYSLIB1054
    [DllImport("libc", SetLastError = true)]
    private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
#pragma warning restore IDE1006, SYSLIB1054
}
