using System.Diagnostics;
using System.Globalization;

namespace Lootline.Engine.Platform;

/// <summary>Facts about the machine and the few things the game asks of it.</summary>
public interface IDevice
{
    /// <summary>The system language as a culture name ("pt-BR", "ru-RU", "en-US").</summary>
    string SystemLanguage { get; }

    /// <summary>The application's version text ("1.0.0").</summary>
    string AppVersion { get; }

    /// <summary>"Desktop" here; the advert and store code ask whether this is a phone platform.</summary>
    string PlatformName { get; }

    /// <summary>Permissions are always granted on the desktop.</summary>
    bool HasPermission(string permission);

    void RequestPermission(string permission);

    /// <summary>Opens an http or https address in the browser; refuses anything else. Returns whether it was handed over.</summary>
    bool OpenUrl(string url);

    /// <summary>
    /// Numbers the player reads follow the chosen language ("pt-BR" writes decimal commas) where the host lets them;
    /// a host that does not (tests) keeps the machine's format.
    /// </summary>
    void UseNumberFormatOf(string cultureName) { }
}

public sealed class DesktopDevice(string appVersion, ILog log, string? systemLanguage = null) : IDevice
{
    public string SystemLanguage { get; } = systemLanguage ?? CultureInfo.CurrentUICulture.Name;
    public string AppVersion { get; } = appVersion;
    public string PlatformName => "Desktop";
    public bool HasPermission(string permission) => true;
    public void RequestPermission(string permission) { }

    /// <summary>Addresses opened so far (tests read them; the browser is started only when <see cref="LaunchBrowser"/> is set).</summary>
    public List<string> Opened { get; } = [];

    public bool LaunchBrowser { get; init; } = true;

    /// <summary>Whether the chosen language sets the number format of the main thread (the desktop game; not tests).</summary>
    public bool FollowsLanguageNumbers { get; init; }

    public void UseNumberFormatOf(string cultureName)
    {
        if (!FollowsLanguageNumbers) return;
        try
        {
            var culture = CultureInfo.GetCultureInfo(cultureName);
            CultureInfo.CurrentCulture = culture;
        }
        catch (CultureNotFoundException)
        {
            log.Warning($"The number format of \"{cultureName}\" is not known; the machine's is kept.");
        }
    }

    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            log.Warning($"Refused to open \"{url}\": only http and https addresses are opened.");
            return false;
        }
        Opened.Add(url);
        if (!LaunchBrowser) return true;
        try
        {
            // The address is one argument of the opener: it never goes through a shell.
            var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo("explorer.exe")
                : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open")
                : new ProcessStartInfo("xdg-open");
            psi.ArgumentList.Add(url);
            psi.UseShellExecute = false;
            Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Could not open {url}: {e.Message}");
            return false;
        }
    }

    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(u.Host) && !url.Any(char.IsWhiteSpace);
}
