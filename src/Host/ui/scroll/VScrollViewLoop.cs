// The vertical loop scroll view: items laid out row by row, `column` items a row, with a few spare rows.
using Engine;

namespace quelmgame;

[Lua.HotPatchable]
public class VScrollViewLoop : ScrollViewLoop
{
    protected int maxRow = 1;
    protected int _restRowCount = 3;

    private protected override int LiveGroups { get => maxRow; set => maxRow = value; }
    private protected override int SpareGroups => _restRowCount;
    private protected override bool IsHorizontal => false;

    protected override void Start()
    {
        base.Start();
        StartDirection();
    }

    public override void ReLoad() => ReloadDirection();

    public override void ReloadTargetIndex(int targetIndex) => ReloadTargetDirection(targetIndex);

    public override void Jump(int targetIndex) => JumpDirection(targetIndex);

    public override List<ScrollViewBaseItem>? GetInViewUseDataAllItems() => InViewItems();

    /// <summary>Spare rows beyond the visible ones (0 to 3), used from the next reload.</summary>
    public void SetRestRowCount(int restRowCount)
    {
        if (restRowCount < 0 || restRowCount > 3) EngineLog.Error("restRowCount必须在0-3之间");
        _restRowCount = restRowCount;
    }
}
