using System.Runtime.Versioning;
using System.Security.AccessControl;
using System.Security.Principal;

namespace BauCua.Desktop;

/// <summary>
/// A file that holds a secret, on Windows: its access list names the user alone and takes nothing
/// from its folder, as an owner-only mode does on Unix. A file renamed into place keeps it.
/// </summary>
internal static class OwnerOnlyFile
{
    /// <summary>The bits of a Unix mode that let in anyone but the owner.</summary>
    public const UnixFileMode OthersMode = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Narrows the access list of a file just made, before anything is written to it.</summary>
    [SupportedOSPlatform("windows")]
    public static void Restrict(FileStream file)
    {
        using var user = WindowsIdentity.GetCurrent();
        var security = new FileSecurity();
        security.SetAccessRuleProtection(isProtected: true, preserveInheritance: false);
        security.AddAccessRule(new FileSystemAccessRule(user.User!, FileSystemRights.FullControl, AccessControlType.Allow));
        file.SetAccessControl(security);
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
