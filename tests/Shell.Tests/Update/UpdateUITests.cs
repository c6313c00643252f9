/*
 * Drives the update screen by calling OnProgress with the reports an update would send, and reads
 * back the texts, bar and alert it leaves. The constructor wires a fresh screen for each test and
 * fills its text table in English; tests of other languages refill that table or a table of their
 * own. The remaining tests check the text tables themselves: which language gets chosen, that no
 * message is missing, and that the Arabic texts are stored already shaped and in visual order.
 */
using Core.Resource;
using Engine;
using Engine.UI;
using HotUpdate;
using Shell.Tests.Http;

namespace Shell.Tests.Update;

[Collection(RunContextCollection.Name)]
public sealed class UpdateUITests : WorldFixture
{
    private readonly UpdateUI _ui;

    public UpdateUITests()
    {
        // Built on an inactive object so that the screen does not start the update by itself.
        var screen = new SceneObject("UpdateScreen", isUI: true);
        screen.SetActive(false);
        _ui = screen.AddComponent<UpdateUI>();
        _ui.bar = Child<Image>("Bar");
        _ui.loadingInfo = Child<Text>("LoadingInfo");
        _ui.versionText = Child<Text>("Version");
        _ui.alert_content = Child<Text>("AlertContent");
        _ui.alertGO = _ui.alert_content.SceneObject;
        _ui.alert_button = Child<Button>("AlertButton");
        _ui.detail = Child<Text>("Detail");
        _ui.processText = Child<Text>("Process");
        _ui.otherGo = new SceneObject("Other");
        _ui.loadingBarGo = new SceneObject("LoadingBar");
        UpdateTexts.Fill(_ui.languageDic, 1, SystemLanguage.English);
    }

    private static T Child<T>(string name) where T : Component, new() => new SceneObject(name, isUI: true).AddComponent<T>();

    [Fact]
    public void Progress_line_and_percentage_follow_the_reports()
    {
        _ui.loadingInfo.Content = "before";
        // File counts without a byte report leave the line as it was.
        _ui.OnProgress(PROGRESS_TAG.UpdateListing, [0, 5]);
        Assert.Equal("before", _ui.loadingInfo.Content);

        _ui.bar.FillAmount = 0.3f;
        _ui.processText.Content = "30%";
        // A total of zero gives no ratio, so the bar and the percentage keep their last values
        // instead of showing a division by zero.
        _ui.OnProgress(PROGRESS_TAG.UpdatePregress, [0, 0]);
        Assert.Equal((0.3f, "30%"), (_ui.bar.FillAmount, _ui.processText.Content));

        _ui.OnProgress(PROGRESS_TAG.UpdateListing, [3, 40]);
        // In units of 1048576 bytes, 1572864 is 1.50 and 12845056 is 12.25. Their ratio is 0.1224,
        // shown as 12%. The (3/40) in the line comes from the listing report before it, so the
        // order of the two calls matters.
        _ui.OnProgress(PROGRESS_TAG.UpdatePregress, [1572864, 12845056]);
        Assert.Equal("Updating...1.50M／12.25M (3/40)", _ui.loadingInfo.Content);
        Assert.Equal("12%", _ui.processText.Content);

        _ui.OnProgress(PROGRESS_TAG.UpdatePregress, [12845056, 12845056]);
        Assert.Equal("100%", _ui.processText.Content);
        Assert.Equal(1f, _ui.bar.FillAmount);
    }

    [Fact]
    public void Alerts_show_the_message_of_their_report()
    {
        AppConst.miniVersion = "1.4.0.12";
        _ui.OnProgress(PROGRESS_TAG.ReInstall, null);
        Assert.Equal("Tap to download the latest version v1.4.0.12", _ui.alert_content.Content);
        Assert.Equal("Please update game client to the latest version.", _ui.loadingInfo.Content);
        Assert.True(_ui.alertGO.ActiveSelf && _ui.otherGo.ActiveSelf);
        Assert.Equal(1, _ui.alert_button.OnClick.ListenerCount);

        _ui.OnProgress(PROGRESS_TAG.CheckVersioning, null);
        Assert.False(_ui.alertGO.ActiveSelf);

        _ui.OnProgress(PROGRESS_TAG.NotNetwork, null);
        Assert.Equal("Please check your internet connection.", _ui.alert_content.Content);
        Assert.True(_ui.alertGO.ActiveSelf);
        // Still one listener after a second alert: the new handler replaces the old one, otherwise
        // one click would run both.
        Assert.Equal(1, _ui.alert_button.OnClick.ListenerCount);

        // A cast lets any integer into the enum, so an unexpected number must end in a placeholder
        // rather than an exception.
        _ui.OnProgress((PROGRESS_TAG)42, null);
        Assert.Equal("---", _ui.loadingInfo.Content);
    }

    [Fact]
    public void Arabic_lines_read_right_to_left_with_the_figures_on_the_left_of_the_words()
    {
        // The constructor has already filled this dictionary in English, so filling it again has
        // to overwrite existing keys.
        UpdateTexts.Fill(_ui.languageDic, 8, SystemLanguage.English);
        _ui.OnProgress(PROGRESS_TAG.UpdateListing, [27, 65]);
        _ui.OnProgress(PROGRESS_TAG.UpdatePregress, [26 << 20, 64 << 20]);
        Assert.Equal("26.00M／64.00M (27/65) ...ﺚﻳﺪﺤﺘﻟﺍ ﺭﺎﺟ", _ui.loadingInfo.Content);
        // The whole line has to equal the shaped form of the logical sentence. Shaping puts the
        // text into visual order, so the words that come first in logical order end up on the
        // right and the figures on the left.
        Assert.Equal(ArabicShaper.Shape("جار التحديث... 26.00M／64.00M (27/65)"), _ui.loadingInfo.Content);

        AppConst.miniVersion = "1.4.0.12";
        _ui.OnProgress(PROGRESS_TAG.ReInstall, null);
        Assert.Equal(ArabicShaper.Shape("انقر لتنزيل أحدث إصدار v1.4.0.12"), _ui.alert_content.Content);
    }

    [Fact]
    public void Each_stored_arabic_text_is_what_the_shaper_makes_of_it_in_logical_order()
    {
        var arabic = new Dictionary<string, string>();
        UpdateTexts.Fill(arabic, 8, SystemLanguage.English);
        foreach (var stored in arabic.Values)
        {
            // Back to logical order: the letters reversed, then the presentation forms and ligatures decomposed to plain letters.
            var reversed = stored.ToCharArray();
            Array.Reverse(reversed);
            // The reversal has to come before the normalisation: a ligature expands into its
            // letters in logical order, and reversing afterwards would swap them.
            var logical = new string(reversed).Normalize(System.Text.NormalizationForm.FormKC);
            Assert.DoesNotContain(logical, c => c >= '\uFB50');
            Assert.Equal(stored, ArabicShaper.Shape(logical));
        }
    }

    /// <summary>
    /// A usable number in the file wins over the system language, as "2" on a German system gives
    /// Chinese. Without a file, or with text that is no number, the system language decides. A
    /// language that is not matched that way ends in English: Malay is reached by index 19 but not
    /// from the system setting, and 99 on a German system gives English too.
    /// </summary>
    [Theory]
    [InlineData(null, SystemLanguage.Japanese, "バージョンを確認中")]
    [InlineData("7", SystemLanguage.English, "Verificando la versión del juego")]
    [InlineData("10", SystemLanguage.English, "Verificando a versão do jogo")]
    [InlineData("19", SystemLanguage.Malay, "Menyemak versi permainan")]
    [InlineData(null, SystemLanguage.Malay, "Checking game version")]
    [InlineData("abc", SystemLanguage.ChineseSimplified, "检查版本中...")]
    [InlineData("2", SystemLanguage.German, "检查版本中...")]
    [InlineData("99", SystemLanguage.German, "Checking game version")]
    public void The_language_comes_from_the_language_file_or_the_system(string? file, SystemLanguage system, string checking)
    {
        if (file is not null) File.WriteAllText(FileUtil.GetWritePath(UpdateUI.LanguageFile), file);
        int? index = null;
        _ui.getLocalSettingLaguange(i => index = i);
        // The index arrives through a callback, possibly some steps later, so the world is stepped
        // until it is set. The nullable lets any number, zero included, count as an answer.
        Assert.True(StepUntil(() => index is not null));
        var table = new Dictionary<string, string>();
        UpdateTexts.Fill(table, index!.Value, system);
        Assert.Equal(checking, table["jcbb"]);
    }

    [Fact]
    public void Every_language_has_all_nine_messages_and_arabic_is_in_presentation_forms()
    {
        for (int index = 1; index <= 20; index++)
        {
            var table = new Dictionary<string, string>();
            UpdateTexts.Fill(table, index, SystemLanguage.English);
            // Both sides are sorted because only the set of keys matters, not the order in which
            // they were filled.
            Assert.Equal(UpdateTexts.Keys.Order(), table.Keys.Order());
            Assert.All(table.Values, v => Assert.False(string.IsNullOrWhiteSpace(v)));
        }
        var arabic = new Dictionary<string, string>();
        UpdateTexts.Fill(arabic, 8, SystemLanguage.English);
        // U+FE70 to U+FEFF holds the positional letter forms. A plain letter such as U+062C would
        // show that a text was stored unshaped; dots and spaces are filtered out because they have
        // no such forms.
        Assert.All(arabic.Values, v => Assert.All(v.Where(char.IsLetter), c => Assert.InRange(c, '\uFE70', '\uFEFF')));
        Assert.StartsWith("...", arabic["ksgx"]); // visual order: the trailing dots of the sentence come first
    }
}
