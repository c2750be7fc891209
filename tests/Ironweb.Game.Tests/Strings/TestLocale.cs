using System.Runtime.CompilerServices;

namespace Ironweb.Game.Tests.Strings;

/// <summary>
/// The game speaks the system's language at a first start; the tests' engines start in English
/// whatever the machine's locale (a test that wants German asks with <see cref="GameFixture.InLanguage"/>).
/// </summary>
internal static class TestLocale
{
    [ModuleInitializer]
    internal static void English()
    {
        foreach (var name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES" })
            Environment.SetEnvironmentVariable(name, null);
        Environment.SetEnvironmentVariable("LANG", "C.UTF-8");
    }
}
