using System.Collections;
using System.Numerics;
using Framework.GameCore.Utils;
using scenelib;
using scenelib.EventSystems;
using ScriptRuntime;
using Stagecraft.Tweening;

/// <summary>
/// An endless horizontal carousel of the three children "Cell1", "Cell2" and "Cell3": the row slides one cell to the
/// left on its own at a fixed rhythm, follows the finger when dragged and snaps to a cell when let go, and wraps the
/// cells around so they show an endless sequence of indices. Scripts fill the cells: they are told which cell must
/// show which index, which index is centred, and which was clicked.
/// </summary>
public sealed class ScrollCell : ScriptBehaviour
{
    private const float FirstStep = 5f, StepPeriod = 2.5f;
    private const float FirstStepAfterDrag = 2f, StepPeriodAfterDrag = 2.7f;
    private const float SnapSeconds = 0.2f, StepSeconds = 0.6f;

    /// <summary>The canvas width in canvas units, shared by every carousel and every <see cref="Cell"/>.</summary>
    public static float screenWidth = 750;

    /// <summary>The spacing of the cells in canvas units, shared by every carousel.</summary>
    public static float normal_Distance = 450;

    private RectTransform? _cell1, _cell2, _cell3;
    // The three cells in their cyclic order, once found.
    private RectTransform[] _row = [];
    public int nowIndex;
    public int moveIndex;
    public EventTriggerListener? eventTrigger;
    private Tween? _tween1, _tween2;
    private Routine? _steps;
    private LuaFunctionRef? moveLuaFunction, dotLuaFunction, clickLuaFunction;
    private Vector2 _startPosition;
    public bool isDrag;
    // Started and not stopped by the scripts: hidden and shown again, the carousel takes up its rhythm.
    private bool _running;

    public void StartMoveAni(int Num, float _screewnWidth, float _normal_Distance,
        LuaFunctionRef? _moveLuaFunction, LuaFunctionRef? _dotLuaFunction, LuaFunctionRef? _clickLuaFunction)
    {
        // A second start replaces the first: one rhythm, one set of tweens.
        StopMoveAni();
        if (eventTrigger == null) eventTrigger = EventTriggerListener.Get(SceneObject);
        _cell1 = FindCell("Cell1");
        _cell2 = FindCell("Cell2");
        _cell3 = FindCell("Cell3");
        _row = [_cell1, _cell2, _cell3];
        screenWidth = _screewnWidth;
        normal_Distance = _normal_Distance;
        Replace(ref moveLuaFunction, _moveLuaFunction);
        Replace(ref dotLuaFunction, _dotLuaFunction);
        Replace(ref clickLuaFunction, _clickLuaFunction);
        InitEventTrigger();
        StartCellData(Num);
        RepeatSteps(FirstStep, StepPeriod);
        _running = true;
    }

    /// <summary>Stops the rhythm and both tweens where they are, until the next start.</summary>
    public void StopMoveAni()
    {
        _running = false;
        Halt();
    }

    /// <summary>Stops the rhythm and both tweens where they are.</summary>
    private void Halt()
    {
        if (_steps != null) StopRoutine(_steps);
        _steps = null;
        _tween1?.Kill(complete: false);
        _tween2?.Kill(complete: false);
        _tween1 = _tween2 = null;
    }

    public void InitEventTrigger()
    {
        var trigger = eventTrigger!;
        trigger.onDown = e =>
        {
            _startPosition = e.Position;
            // A drag whose release raised no click must not swallow the next real click.
            isDrag = false;
            Halt();
        };
        trigger.onDrag = e =>
        {
            isDrag = true;
            float dx = Screen.Width > 0 ? e.Delta.X / Screen.Width * screenWidth : 0;
            MoveAll(dx, keepY: true);
            Movedelta();
        };
        trigger.onClick = () =>
        {
            if (!isDrag) clickLuaFunction?.Call(nowIndex + moveIndex);
            else isDrag = false;
        };
        trigger.onDragEnd = SnapAndResume;
        // A press released without a drag would otherwise leave the row stopped, perhaps between two cells.
        trigger.onUp = e =>
        {
            if (!isDrag) SnapAndResume(e);
        };
    }

    public void StartCellData(int num)
    {
        float d = normal_Distance;
        Place(_cell1!, -d);
        Place(_cell2!, 0);
        Place(_cell3!, d);
        nowIndex = num;
        moveIndex = 0;
        SetValue();
        dotLuaFunction?.Call(_cell2!.SceneObject, nowIndex + moveIndex);
    }

    public void SetValue()
    {
        moveLuaFunction?.Call(_cell2!.SceneObject, nowIndex);
        moveLuaFunction?.Call(_cell3!.SceneObject, nowIndex + 1);
        moveLuaFunction?.Call(_cell1!.SceneObject, nowIndex - 1);
    }

    /// <summary>The automatic step: the row slides one cell to the left.</summary>
    public void MoveCell()
    {
        _tween2?.Kill(complete: false);
        _tween2 = Slide(-normal_Distance, StepSeconds);
    }

    /// <summary>Wraps a cell that left one side to the other side, then reports the centred cell.</summary>
    public void Movedelta()
    {
        float d = normal_Distance;
        float edge = (d + screenWidth) / 2;
        var cells = _row;
        for (int k = 0; k < 3; k++)
        {
            var cell = cells[k];
            var previous = cells[(k + 2) % 3];
            var next = cells[(k + 1) % 3];
            if (cell.AnchoredPosition.X < -edge)
            {
                cell.AnchoredPosition = previous.AnchoredPosition + new Vector2(d, 0);
                moveLuaFunction?.Call(cell.SceneObject, nowIndex + moveIndex + 2);
                moveIndex++;
            }
            if (cell.AnchoredPosition.X > edge)
            {
                cell.AnchoredPosition = next.AnchoredPosition - new Vector2(d, 0);
                moveLuaFunction?.Call(cell.SceneObject, nowIndex + moveIndex - 2);
                moveIndex--;
            }
        }
        dotLuaFunction?.Call(Centred().SceneObject, nowIndex + moveIndex);
    }

    /// <summary>Shown again after a start, the row settles on its centred cell (it may have been hidden mid-slide) and the rhythm starts over.</summary>
    protected override void OnEnable()
    {
        if (!_running) return;
        MoveAll(-Centred().AnchoredPosition.X, keepY: true);
        Movedelta();
        RepeatSteps(FirstStep, StepPeriod);
    }

    protected override void OnDisable() => Halt();

    protected override void OnDestroy()
    {
        StopMoveAni();
        Replace(ref moveLuaFunction, null);
        Replace(ref dotLuaFunction, null);
        Replace(ref clickLuaFunction, null);
    }

    /// <summary>Settles the row on a cell (the nearest when it lies on the side the finger came from, else its neighbour in the drag direction), then resumes the rhythm.</summary>
    private void SnapAndResume(PointerEventData e)
    {
        float x1 = _cell1!.AnchoredPosition.X, x2 = _cell2!.AnchoredPosition.X, x3 = _cell3!.AnchoredPosition.X;
        float a = MathF.Abs(x1) < MathF.Abs(x2) && MathF.Abs(x1) < MathF.Abs(x3) ? x1
            : MathF.Abs(x1) >= MathF.Abs(x2) && MathF.Abs(x2) < MathF.Abs(x3) ? x2
            : x3;
        float d = normal_Distance;
        float offset = e.Position.X > _startPosition.X
            ? (a > 0 ? d - MathF.Abs(a) : MathF.Abs(a))
            : (a < 0 ? -(d - MathF.Abs(a)) : -MathF.Abs(a));
        _tween1?.Kill(complete: false);
        _tween1 = Slide(offset, SnapSeconds);
        RepeatSteps(FirstStepAfterDrag, StepPeriodAfterDrag);
    }

    /// <summary>A tween that moves the row by <paramref name="distance"/> in <paramref name="seconds"/>, wrapping as it goes.</summary>
    private Tween Slide(float distance, float seconds)
    {
        float last = 0;
        return Tweens.To(value =>
        {
            MoveAll(value - last, keepY: false);
            last = value;
            Movedelta();
        }, 0, distance, seconds);
    }

    private void RepeatSteps(float first, float period)
    {
        if (_steps != null) StopRoutine(_steps);
        _steps = StartRoutine(Steps(first, period));
    }

    private IEnumerator Steps(float first, float period)
    {
        yield return new WaitForSeconds(first);
        while (true)
        {
            MoveCell();
            yield return new WaitForSeconds(period);
        }
    }

    /// <summary>The cell nearest the centre; ties go to the earlier cell.</summary>
    private RectTransform Centred()
    {
        var cells = _row;
        float d1 = MathF.Abs(cells[0].AnchoredPosition.X), d2 = MathF.Abs(cells[1].AnchoredPosition.X), d3 = MathF.Abs(cells[2].AnchoredPosition.X);
        return d1 <= d2 ? (d1 <= d3 ? cells[0] : cells[2]) : (d2 <= d3 ? cells[1] : cells[2]);
    }

    private void MoveAll(float dx, bool keepY)
    {
        foreach (var cell in _row)
        {
            var p = cell.AnchoredPosition;
            cell.AnchoredPosition = new Vector2(p.X + dx, keepY ? p.Y : 0);
        }
    }

    private static void Place(RectTransform cell, float x) => cell.AnchoredPosition = new Vector2(x, cell.AnchoredPosition.Y);

    private RectTransform FindCell(string name)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.SceneObject.Name == name && child is RectTransform rect) return rect;
        }
        throw new InvalidOperationException($"ScrollCell \"{Name}\" has no child named \"{name}\"");
    }

    private static void Replace(ref LuaFunctionRef? field, LuaFunctionRef? value)
    {
        if (field is { } old && !ReferenceEquals(old, value)) old.Dispose();
        field = value;
    }
}
