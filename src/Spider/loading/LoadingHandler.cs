/*
 * Runs as two chained coroutines: Start launches LoadMainMenu, which waits, stores the flag and
 * calls ChangeScene, and that launches the loading loop that moves the bar and finally lets the
 * new scene in.
 */
using System.Collections;
using Spider.Platform;

namespace Spider.Loading;

/// <summary>The first scene's controller: raises the app-open flag and opens the game scene behind a bar.</summary>
public sealed class LoadingHandler : Component
{
    public const float LOAD_READY_PERCENTAGE = 0.9f;

    public AsyncOperation? sceneAO;
    public GameObject? loadingUI;
    public Slider? loadingProgbar;
    public Text? loadingText;

    protected internal override void Start()
    {
        StartCoroutine(LoadMainMenu());
    }

    public IEnumerator LoadMainMenu()
    {
        yield return new WaitForSeconds(0.5f);
        Prefs.SetInt("AppOpneAds", 1);
        // Saved before the scene change begins, so the flag is already stored when the game scene
        // opens.
        Prefs.Save();
        ChangeScene("GameScene");
    }

    public void ChangeScene(string sceneName)
    {
        loadingUI?.SetActive(true);
        if (loadingText != null) loadingText.text = "LOADING...";
        StartCoroutine(LoadingSceneRealProgress(sceneName));
    }

    public IEnumerator LoadingSceneRealProgress(string sceneName)
    {
        yield return null;
        var op = SceneManager.LoadSceneAsync(sceneName);
        // Holds the loaded scene back until the loop below has shown a full bar for half a second.
        op.allowSceneActivation = false;
        Log.Info("Loading the table.");
        while (!op.isDone)
        {
            SetBar(op.progress);
            // Waiting for isDone alone would not do, since activation is allowed only in here.
            if (op.progress >= LOAD_READY_PERCENTAGE)
            {
                SetBar(1);
                yield return new WaitForSeconds(0.5f);
                op.allowSceneActivation = true;
            }
            yield return null;
        }
    }

    private void SetBar(float value)
    {
        if (loadingProgbar != null) loadingProgbar.value = value;
    }
}
