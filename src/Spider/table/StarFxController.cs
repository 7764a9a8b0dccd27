/*
 * Lights the stars by counting a delay down in Update: when it runs out, the next star goes on,
 * until ea of them are lit and isEnd stops the count. Reset darkens the stars and starts the count
 * again.
 */
using Spider.Platform;

namespace Spider.Table;

/// <summary>The stars of the winning window, lit one after another on game time.</summary>
public sealed class starFxController : Component
{
    public static starFxController? myStarFxController;

    public GameObject[] starFX = Array.Empty<GameObject>();
    public int ea;
    public int currentEa;
    public float delay;
    public float currentDelay;
    public bool isEnd;
    public int idStar;

    protected internal override void Awake()
    {
        myStarFxController = this;
        gameObject.SetActive(false);
    }

    protected internal override void Start() => Reset();

    protected internal override void Update()
    {
        if (!isEnd)
        {
            currentDelay -= Time.deltaTime;
            Engine.Current.RequestFrame();
            if (currentDelay <= 0)
            {
                // With ea 3 and delay 0.5, stars light at about 0.5, 1 and 1.5 seconds, and the
                // sequence ends one delay later, at 2.
                if (currentEa == ea)
                {
                    // Over: the lit stars stay lit.
                    isEnd = true;
                    currentEa = 0;
                    currentDelay = delay;
                }
                else
                {
                    currentDelay = delay;
                    // Needs ea no greater than starFX.Length, or the index runs past the array.
                    starFX[currentEa].SetActive(true);
                    currentEa++;
                }
            }
        }
        if (Input.GetKeyDown(KeyCode.DownArrow)) Reset();
    }

    public void Reset()
    {
        for (var i = 0; i < 3 && i < starFX.Length; i++) starFX[i].SetActive(false);
        currentEa = 0;
        isEnd = false;
        currentDelay = delay;
    }
}
