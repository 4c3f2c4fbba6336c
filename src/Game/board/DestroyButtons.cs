using System.Collections;
using BrickVolley.Engine;

/// <summary>
/// The destroyer booster's pick: one button per line of the board, each firing the beam at the same position in
/// <see cref="destroyerLazers"/>. Sits on the main camera's object; the controller opens it.
/// </summary>
public sealed class DestroyButtonsController : Behaviour
{
    /// <summary>How long after a pick the booster is over (the beam and any blast it sets off have done their work).</summary>
    public const float EndDelay = 0.5f;

    public SceneObject? destroyButton;
    public SceneObject? destroyLayer;
    public List<SceneObject> destroyButtonList = new();
    public List<SceneObject> destroyerLazers = new();
    /// <summary>A pick is being carried out; further taps are ignored.</summary>
    public bool isClicked;

    readonly WaitSeconds _endDelay = new(EndDelay);

    public void SetDestroyer(SceneObject _destroyer)
    {
        if (isClicked) return;
        isClicked = true;
        int i = destroyButtonList.IndexOf(_destroyer);
        if ((uint)i < (uint)destroyerLazers.Count)
        {
            BrickVolley.Game.Replays.ReplayRecorder.Booster(BrickVolley.Game.Replays.ReplayBooster.DestroyerFirst + i);
            destroyerLazers[i].SetActive(true);
        }
        else Log.Warning($"Destroyer button '{_destroyer.Name}' has no beam; nothing is fired.");
        StartSequence(CheckEnd(EndDelay));
    }

    /// <summary>
    /// A level start: a pick in progress, its beams and the overlay end here, so none of them reaches the new
    /// attempt (the beams are not pooled, so clearing the board does not catch them).
    /// </summary>
    public void Cancel()
    {
        StopAll();
        isClicked = false;
        destroyButton?.SetActive(false);
        destroyLayer?.SetActive(false);
        for (int i = 0; i < destroyerLazers.Count; i++) destroyerLazers[i].SetActive(false);
    }

    public IEnumerator CheckEnd(float time)
    {
        destroyButton?.SetActive(false);
        destroyLayer?.SetActive(false);
        yield return time == EndDelay ? _endDelay : new WaitSeconds(time);
        var gc = GameControll.instane;
        if (gc is not null)
        {
            gc.usingSkill = false;
            if (Runtime.FindWithTag(Tags.BrickItem) is null)
            {
                // The turn ends as after a volley: no aiming while the board advances or the level-end panel opens.
                gc.endTurn = false;
                gc.EndTurn();
            }
        }
        isClicked = false;
    }
}

/// <summary>One destroyer button: a press hands its own object to the controller on the main camera.</summary>
public sealed class DestroyButton : Behaviour
{
    public DestroyButtonsController? dbController;

    protected override void OnCreate()
    {
        dbController = Runtime.MainCamera?.SceneObject.GetComponent<DestroyButtonsController>();
        var area = SceneObject.GetComponent<EventArea>();
        area?.onPointerDown.Add(_ => Press());
    }

    public void Press() => dbController?.SetDestroyer(SceneObject);
}
