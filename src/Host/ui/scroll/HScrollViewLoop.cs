// The horizontal loop scroll view: items laid out column by column, `row` items a column, with three spare columns.
namespace quelmgame;

[Lua.HotPatchable]
public class HScrollViewLoop : ScrollViewLoop
{
    protected int maxCloum = 1;

    private protected override int LiveGroups { get => maxCloum; set => maxCloum = value; }
    private protected override int SpareGroups => 3;
    private protected override bool IsHorizontal => true;

    protected override void Start()
    {
        base.Start();
        StartDirection();
    }

    public override void ReLoad() => ReloadDirection();

    public override void ReloadTargetIndex(int targetIndex) => ReloadTargetDirection(targetIndex);

    public override void Jump(int targetIndex) => JumpDirection(targetIndex);

    public override List<ScrollViewBaseItem>? GetInViewUseDataAllItems() => InViewItems();

    /// <summary>Every live item goes back to the pool, inactive.</summary>
    public void RecoveryItems() => RecoverLive();
}
