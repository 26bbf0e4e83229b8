/*
 * Derives a device identifier and model name from system files, falling back to names from the
 * environment when a file gives nothing usable. Application calls both methods lazily and keeps
 * the results.
 */
using System.Security.Cryptography;
using System.Text;

namespace Tovra.Platform.Engine;

/// <summary>Machine-derived defaults for the device identifier and model.</summary>
internal static class DeviceIdentity
{
    /// <summary>A stable hexadecimal digest of the machine id (or, lacking one, the machine and user names).</summary>
    public static string UniqueIdentifier()
    {
        // The first source that isn't null wins; the joined machine and user names are used only
        // when both files yield null.
        var source = ReadFirstLine("/etc/machine-id") ?? ReadFirstLine("/var/lib/dbus/machine-id")
            ?? Environment.MachineName + "/" + Environment.UserName;
        // SHA-1 yields 20 bytes, so the identifier has 40 hexadecimal digits.
        return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(source)));
    }

    public static string Model()
    {
        var product = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name");
        return string.IsNullOrWhiteSpace(product) ? Environment.MachineName : product.Trim();
    }

    static string? ReadFirstLine(string path)
    {
        try
        {
            if (!File.Exists(path))
                return null;
            using var reader = new StreamReader(path);
            var line = reader.ReadLine();
            // A blank line counts as missing, which lets the caller's ?? chain move on.
            return string.IsNullOrWhiteSpace(line) ? null : line;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
