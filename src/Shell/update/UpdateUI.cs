using System.Globalization;
using Core.Resource;
using Engine;
using Engine.UI;

namespace HotUpdate;

/// <summary>
/// The update screen: picks the display language, starts the update manager and shows its reports
/// as a status line, a progress bar and, where the user must act, an alert with one button
/// (retry, or open the store). On completion it enters the game and hides itself.
/// </summary>
public sealed class UpdateUI : Behaviour
{
    /// <summary>The language index the player chose, as decimal text, under the writable root; written by the scripts.</summary>
    public const string LanguageFile = ".language";

    // Scene objects, set in the scene.
    public Image bar = null!;
    public Text loadingInfo = null!;
    public Text versionText = null!;
    public SceneObject alertGO = null!;
    public Text alert_content = null!;
    public Button alert_button = null!;
    public Text detail = null!;
    public Text processText = null!;
    public SceneObject otherGo = null!;
    public SceneObject loadingBarGo = null!;

    public long curent_num;
    public long totoal_num;
    public long curent_size;
    public long totoal_size;
    public Dictionary<string, string> languageDic = new();

    private const float BytesToMiB = 9.536743e-7f;

    protected override void Start() => getLocalSettingLaguange(index =>
    {
        UpdateTexts.Fill(languageDic, index, Application.SystemLanguage);
        createUI();
    });

    /// <summary>Calls back with the language index of ".language", or 0 (the system language) when there is none or it is not a number.</summary>
    public void getLocalSettingLaguange(Action<int> callback)
    {
        if (!FileUtil.FileExist(LanguageFile, FileUtil.DirectoryType.WritePath))
        {
            callback(0);
            return;
        }
        FileHandleSample.Instance.readFileStringAboutWrite(LanguageFile, value =>
        {
            var text = (string)value;
            HostLog.Info("语言.：" + text + " - " + value.GetType().Name);
            callback(int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index) ? index : 0);
        });
    }

    public void createUI()
    {
        HostLog.Info("kaishiregengl.....................");
        alertGO.SetActive(false);
        otherGo.SetActive(false);
        loadingBarGo.SetActive(false);
        detail.Content = "";
        loadingInfo.Content = "";
        bar.FillAmount = 0;
        processText.Content = "0%";
        versionText.Content = "V " + Application.Version + "." + CallNativeUtil.Instance.getBundleVersionCore();
        versionText.SceneObject.SetActive(true);
        UpdateMgr.Instance.startUpdate(OnProgress, OnComplete);
    }

    private string T(string key) => languageDic[key];

    public void OnProgress(PROGRESS_TAG tag, long[]? data)
    {
        switch (tag)
        {
            case PROGRESS_TAG.CheckVersioning:
                loadingInfo.Content = T("jcbb");
                alertGO.SetActive(false);
                break;
            case PROGRESS_TAG.UpdateListing when data is null:
                loadingInfo.Content = T("zbgx");
                loadingBarGo.SetActive(true);
                alertGO.SetActive(false);
                break;
            case PROGRESS_TAG.UpdateListing:
                curent_num = data[0];
                totoal_num = data[1];
                if (totoal_num > 0 && totoal_size > 0) loadingInfo.Content = ProgressLine();
                alertGO.SetActive(false);
                break;
            case PROGRESS_TAG.UpdatePregress:
                curent_size = data![0];
                totoal_size = data[1];
                if (totoal_size > 0)
                {
                    bar.FillAmount = (float)curent_size / totoal_size;
                    processText.Content = string.Format(CultureInfo.InvariantCulture, "{0:D}%", (int)(bar.FillAmount * 100));
                    if (totoal_num > 0) loadingInfo.Content = ProgressLine();
                }
                alertGO.SetActive(false);
                break;
            case PROGRESS_TAG.ReInstall:
                loadingInfo.Content = T("azzx");
                ShowAlert(Followed(T("djtz"), " ", "v" + AppConst.miniVersion), () => Application.OpenURL(AppConst.redirectUrl));
                otherGo.SetActive(true);
                break;
            case PROGRESS_TAG.NotNetwork:
                loadingInfo.Content = T("jcwl");
                ShowAlert(T("jcwl"), Retry);
                break;
            case PROGRESS_TAG.UploadLua:
                loadingInfo.Content = T("whz");
                ShowAlert(T("whz"), Retry);
                break;
            default:
                loadingInfo.Content = "---";
                break;
        }
    }

    /// <summary>"Updating...1.50M／12.25M (3/40)": MiB received and total, files done and total.</summary>
    private string ProgressLine() =>
        Followed(T("ksgx"), "", MiB(curent_size) + "M／" + MiB(totoal_size) + "M (" + curent_num + "/" + totoal_num + ")");

    /// <summary>
    /// The message, then the figures as a reader meets them: a right-to-left message is stored in display order,
    /// so it stands on the right and the figures on its left, a space between.
    /// </summary>
    private static string Followed(string message, string separator, string figures) =>
        UpdateTexts.ReadsRightToLeft(message) ? figures + " " + message : message + separator + figures;

    private static string MiB(long bytes) => (bytes * BytesToMiB).ToString("#0.00", CultureInfo.InvariantCulture);

    private void ShowAlert(string message, Action onTap)
    {
        alert_content.Content = message;
        alert_button.OnClick.RemoveAllListeners();
        alert_button.OnClick.AddListener(onTap);
        alertGO.SetActive(true);
    }

    /// <summary>Loads the update scene again: the boot and the update run once more.</summary>
    private static void Retry()
    {
        HostLog.Info("点击");
        SceneManager.LoadScene(LoadUpdateScene.UpdateSceneIndex);
    }

    public void OnComplete(PROGRESS_TAG tag)
    {
        loadingInfo.Content = T("gxwc");
        CsMain.Instance.enterGame();
        SceneObject.SetActive(false);
        detail.Content = T("zzcsh");
        otherGo.SetActive(true);
    }
}
