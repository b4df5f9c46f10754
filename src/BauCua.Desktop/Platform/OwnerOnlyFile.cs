using System.Runtime.Versioning;
using System.Security.AccessControl;
using System.Security.Principal;

namespace BauCua.Desktop;

/// <summary>
/// A file that holds a secret, on Windows: its access list names the user alone and takes nothing
/// from its folder, as an owner-only mode does on Unix. It is made with the list, so the secret is
/// never in a file others may read, and a file renamed into place keeps it.
/// </summary>
internal static class OwnerOnlyFile
{
    /// <summary>The bits of a Unix mode that let in anyone but the owner.</summary>
    public const UnixFileMode OthersMode = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Makes the file (anew, or over one there is) with that access list from the start, open for writing.</summary>
    [SupportedOSPlatform("windows")]
    public static FileStream Create(string path)
    {
        using var user = WindowsIdentity.GetCurrent();
        var security = new FileSecurity();
        security.SetAccessRuleProtection(isProtected: true, preserveInheritance: false);
        security.AddAccessRule(new FileSystemAccessRule(user.User!, FileSystemRights.FullControl, AccessControlType.Allow));
        // What writing and flushing to the disk need, as FileAccess.Write asks for.
        const FileSystemRights writing = FileSystemRights.Write | FileSystemRights.ReadPermissions | FileSystemRights.Synchronize;
        return new FileInfo(path).Create(FileMode.Create, writing, FileShare.None, bufferSize: 4096, FileOptions.None, security);
    }

    /// <summary>Who may open the file, as its access list says: the accounts it allows, and whether the folder's rules reach it.</summary>
    [SupportedOSPlatform("windows")]
    public static (IReadOnlyList<string> Allowed, bool Inherits) Access(string path)
    {
        var security = new FileInfo(path).GetAccessControl();
        var allowed = security.GetAccessRules(includeExplicit: true, includeInherited: true, typeof(SecurityIdentifier))
            .OfType<FileSystemAccessRule>()
            .Where(rule => rule.AccessControlType == AccessControlType.Allow)
            .Select(rule => rule.IdentityReference.Value)
            .ToList();
        return (allowed, !security.AreAccessRulesProtected);
    }
}
