/*
 * A made-up set of locale variables is passed to SystemLanguages.FromEnvironment and the ordered
 * list it returns is compared, so the machine's own locale plays no part.
 */
using Kerbside.Desktop;

namespace Kerbside.Tests.Hosting;

public class SystemLanguagesTests
{
    // LANGUAGE, LC_ALL, LC_MESSAGES, LANG (an empty one is unset), the languages asked for
    [Theory]
    [InlineData("", "", "", "", "")]
    [InlineData("", "", "", "de_DE.UTF-8", "de_DE.UTF-8")]
    [InlineData("", "", "es_MX.UTF-8", "de_DE.UTF-8", "es_MX.UTF-8")]
    [InlineData("", "fr_FR", "es_MX.UTF-8", "de_DE.UTF-8", "fr_FR")]
    [InlineData("fr:de", "", "", "es_ES.UTF-8", "fr de es_ES.UTF-8")]
    [InlineData("de:en", "", "", "C.UTF-8", "")]
    [InlineData("de", "POSIX", "", "es_ES", "")]
    [InlineData("", "", "", "C", "")]
    public void The_locale_variables_are_read_in_the_order_programs_read_them(string language, string all, string messages, string lang, string asked)
    {
        var env = new Dictionary<string, string> { ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // LC_ALL wins over LC_MESSAGES, and that over LANG. LANGUAGE goes in front of the winner,
        // unless that is C or POSIX, which empties the list.
        var list = SystemLanguages.FromEnvironment(n => env.GetValueOrDefault(n));
        Assert.Equal(asked.Split(' ', StringSplitOptions.RemoveEmptyEntries), list);
    }
}
