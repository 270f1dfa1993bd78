using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.DataProtection;

namespace Engine;

/// <summary>Named secrets, encrypted at rest in a folder that only the current user can open.</summary>
public static class SecretStore
{
    private static string Folder => Path.Combine(Application.DataPath, "Secrets");

    /// <summary>The secret, or null when there is none or it can no longer be decrypted.</summary>
    public static string? Read(string name)
    {
        if (!File.Exists(PathOf(name)))
        {
            return null;
        }

        try
        {
            return Encoding.UTF8.GetString(ProtectorOf(name).Unprotect(File.ReadAllBytes(PathOf(name))));
        }
        catch (CryptographicException)
        {
            Log.Warning($"The stored secret '{name}' cannot be decrypted and is ignored.");
            return null;
        }
    }

    /// <summary>Stores the secret; an empty one removes the entry.</summary>
    public static void Write(string name, string secret)
    {
        if (secret.Length > 0)
        {
            AtomicFile.Write(PathOf(name), ProtectorOf(name).Protect(Encoding.UTF8.GetBytes(secret)), isPrivate: true);
        }
        else if (File.Exists(PathOf(name)))
        {
            File.Delete(PathOf(name));
        }
    }

    private static string PathOf(string name) => Path.Combine(Folder, name + ".secret");

    private static IDataProtector ProtectorOf(string name)
    {
        var folder = OperatingSystem.IsWindows()
            ? Directory.CreateDirectory(Folder)
            : Directory.CreateDirectory(
                Folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        // Left unnamed, the application is told apart by its install folder, and moving it would lose the secrets.
        return DataProtectionProvider
            .Create(folder, builder => builder.SetApplicationName(nameof(SecretStore)))
            .CreateProtector(name);
    }
}
