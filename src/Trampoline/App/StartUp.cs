using System.Collections;
using System.Globalization;
using Trampoline.Localization;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.Platform.Storage;
using Trampoline.Platform.UI;

namespace Trampoline.App;

/// <summary>
/// The start scene's component: plays the intro, offers the languages when the scene shows its language area,
/// and loads the game scene "Jump" in the background while the loading bar fills, letting it replace the start
/// scene once it is built. Only one load ever runs: the first of the intro's end and a language button starts it,
/// later calls find it under way.
/// </summary>
public class StartUp : Behaviour
{
    /// <summary>The game scene.</summary>
    public const string GameScene = "Jump";

    /// <summary>The loading bar; its object also carries the intro animation.</summary>
    public Slider? loadprogress;

    /// <summary>The area with the language buttons.</summary>
    public GameObject? LanguageArea;

    /// <summary>The area with the loading bar.</summary>
    public GameObject? LoadingArea;

    /// <summary>
    /// When no language is stored yet (a first start), the language area opens with the intro and the intro waits
    /// for a choice, so a new player is asked before the game loads. Scene data; off, the intro alone decides.
    /// </summary>
    public bool askLanguageOnFirstStart;

    private bool waitingForFirstChoice;
    private bool loading;
    private AsyncOperation? load;

    /// <summary>The game scene's load once it has started; null before.</summary>
    public AsyncOperation? Load => load;

    protected override void Start()
    {
        LanguageArea?.SetActive(false);
        if (askLanguageOnFirstStart && !PlayerPrefs.HasKey("lan"))
        {
            waitingForFirstChoice = true;
            setLanguage();
        }

        StartCoroutine(waitForAnimation(loadprogress?.GetComponent<Animation>()));
    }

    /// <summary>Shows the language area.</summary>
    public void setLanguage() => LanguageArea?.SetActive(true);

    /// <summary>A language button: stores the code, loads its table when it has one, and starts the load.</summary>
    public void settingLanguage(string lan)
    {
        ArgumentNullException.ThrowIfNull(lan);
        PlayerPrefs.SetString("lan", lan);
        waitingForFirstChoice = false;

        // A code without a file leaves the manager with its language and table.
        LocalizationManager.instance?.TrySetLanguage(lan);

        loadGame();
    }

    private IEnumerator waitForAnimation(Animation? anim)
    {
        anim?.Play();
        while ((anim is not null && anim.isPlaying) || waitingForFirstChoice)
        {
            yield return null;
        }

        loadGame();
    }

    private void loadGame()
    {
        LanguageArea?.SetActive(false);
        LoadingArea?.SetActive(true);
        if (loading)
        {
            return;
        }

        loading = true;
        StartCoroutine(LoadScene());
    }

    private IEnumerator LoadScene()
    {
        yield return null;
        var operation = SceneManager.LoadSceneAsync(GameScene);
        operation.allowSceneActivation = false;
        load = operation;
        Log.Info("Pro :" + operation.progress.ToString(CultureInfo.InvariantCulture));
        while (!operation.isDone)
        {
            if (loadprogress is { } bar)
            {
                bar.value = operation.progress * 100f;
            }

            if (operation.progress >= 0.9f)
            {
                operation.allowSceneActivation = true;
            }

            yield return null;
        }
    }
}
