/*
 * Checks what the system information service reports: language, build, version and screen. The
 * locale test calls the desktop parser directly, while the others change the scripted platform and
 * read the result through the service and through the static Application and Screen classes, which
 * must agree with it. The preset tests run over the whole list of screen presets, so a new preset
 * is checked without a change here.
 */
namespace Kelva.Engine.Tests.Platform;

public sealed class SystemInfoTests : PlatformFixture
{
    /// <summary>
    /// No locale, C and POSIX give Japanese, while a well-formed but unlisted locale gives Unknown.
    /// The part after a dot or an @ does not matter, but for Chinese the region does: zh_TW.Big5 is
    /// Traditional and zh_CN is Simplified.
    /// </summary>
    [Theory]
    [InlineData(null, SystemLanguage.Japanese)]
    [InlineData("", SystemLanguage.Japanese)]
    [InlineData("C.UTF-8", SystemLanguage.Japanese)]
    [InlineData("POSIX", SystemLanguage.Japanese)]
    [InlineData("ja_JP.UTF-8", SystemLanguage.Japanese)]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("en_GB@euro", SystemLanguage.English)]
    [InlineData("zh_TW.Big5", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_CN", SystemLanguage.ChineseSimplified)]
    [InlineData("ko_KR.UTF-8", SystemLanguage.Korean)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    public void Language_comes_from_the_locale(string? locale, SystemLanguage expected) =>
        Assert.Equal(expected, DesktopSystemInfo.LanguageFromLocale(locale));

    [Fact]
    public void Reports_the_phone_build()
    {
        var info = host.World.Services.Get<ISystemInfo>();
        Assert.Equal(RuntimePlatform.Android, info.platform);
        Assert.False(info.isEditor);
        Assert.Equal("1.0.0", info.version);
        Assert.Equal("Kelva", info.productName);
        Assert.Equal(SystemLanguage.Japanese, info.systemLanguage);
        Assert.True(info.isDevelopmentBuild);
        platform.SystemInfo.SetDevelopmentBuild(false);
        Assert.False(info.isDevelopmentBuild);
        Assert.False(Application.isDebugBuild);
        platform.SystemInfo.SetLanguage(SystemLanguage.English);
        Assert.Equal(SystemLanguage.English, info.systemLanguage);
    }

    /// <summary>
    /// Cases carry just the preset's name; the test looks the preset up with Single, so two presets
    /// with one name would fail.
    /// </summary>
    public static TheoryData<string> Presets => new(ScreenPreset.All.Select(p => p.Name));

    [Theory]
    [MemberData(nameof(Presets))]
    public void Screen_presets_reach_the_screen_and_stay_inside_it(string name)
    {
        var preset = ScreenPreset.All.Single(p => p.Name == name);
        platform.SystemInfo.SetScreen(preset);
        var info = host.World.Services.Get<ISystemInfo>();
        Assert.Equal((preset.Width, preset.Height), (Screen.width, Screen.height));
        Assert.Equal((preset.Width, preset.Height), (info.screenWidth, info.screenHeight));
        Assert.Equal(preset.SafeArea, Screen.safeArea);
        Assert.Equal(preset.Dpi, info.dpi);
        var safe = info.safeArea;
        Assert.True(safe.x >= 0 && safe.y >= 0 && safe.xMax <= preset.Width && safe.yMax <= preset.Height);
    }

    [Fact]
    public void Notched_screen_keeps_the_side_insets_out_of_the_safe_area()
    {
        platform.SystemInfo.SetScreen(ScreenPreset.Notched2340x1080);
        // The right inset is measured back from the screen width: on a width of 2340, xMax must be
        // 2280 to leave 60.
        Assert.Equal((100f, 60f), (Screen.safeArea.xMin, Screen.width - Screen.safeArea.xMax));
        Assert.Equal((0f, 1080f), (Screen.safeArea.yMin, Screen.safeArea.yMax));
    }

    /// <summary>
    /// The second condition is width / height &gt;= 4 / 3 without a division: 2340 x 1080 gives
    /// 7020 &gt;= 4320.
    /// </summary>
    [Fact]
    public void Every_screen_is_landscape() =>
        Assert.All(ScreenPreset.All, p => Assert.True(p.Width > p.Height && p.Width * 3 >= p.Height * 4, p.Name));
}
