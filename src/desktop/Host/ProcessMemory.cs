namespace Desktop;

/// <summary>What the system says of the process's memory, for the log.</summary>
internal static class ProcessMemory
{
    /// <summary>The process's peak resident memory so far, in MB (Linux), or -1 where the system does not say.</summary>
    public static long PeakResidentMegabytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) >> 10;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return -1;
    }
}
