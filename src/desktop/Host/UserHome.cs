namespace Desktop;

/// <summary>The user's home folder from the account database, not from HOME.</summary>
internal static class UserHome
{
    public static string? FromAccount()
    {
        if (!OperatingSystem.IsLinux()) return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        try
        {
            nint entry = GetPasswordEntry(GetEffectiveUserId());
            if (entry == 0) return null;
            // glibc's struct passwd: name, password, uid and gid (two 32-bit ints), gecos, then the home folder.
            nint dir = System.Runtime.InteropServices.Marshal.ReadIntPtr(entry, 4 * nint.Size);
            return System.Runtime.InteropServices.Marshal.PtrToStringUTF8(dir);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUserId();

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "getpwuid")]
    private static extern nint GetPasswordEntry(uint uid);
}
