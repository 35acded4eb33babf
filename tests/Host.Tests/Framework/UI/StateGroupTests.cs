/*
 * Checks how StateGroup.SetState copies the recorded properties of one state onto the items of the
 * group. Items and records are paired by position: entry n of a state's PropList belongs to entry
 * n of GoList. The m_b flags choose which properties are applied, so each test turns on what it
 * needs, builds items with Item and records with Prop, and then reads the transforms back.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Engine.UI;
using Host.Framework.UI;

namespace Host.Tests.Framework.UI;

[Collection(EngineStateCollection.Name)]
public sealed class StateGroupTests : EngineTest
{
    /// <summary>
    /// One radian about Z, a rotation that differs clearly from the identity a new transform has.
    /// </summary>
    private static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1);
    /// <summary>
    /// C# runs field initializers before the base constructor, so this object is created before the
    /// EngineTest constructor body executes.
    /// </summary>
    private readonly StateGroup group = new GameObject("group").AddComponent<StateGroup>();

    private UIBaseItem Item(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var item = new UIBaseItem { gameObject = go, image = go.AddComponent<Image>() };
        // The order of the calls to Item decides which record of a state each item receives.
        group.GoList.Add(item);
        return item;
    }

    /// <summary>
    /// One number x yields distinguishable values: the local position has x on one axis, the
    /// anchored one has x on two and 7 in depth. Each call creates its own sprite, so an identity
    /// check tells records apart.
    /// </summary>
    private static UIBaseItemProp Prop(bool active, float x) => new()
    {
        active = active,
        pos = new Vector3(x, 0, 0),
        anchorsPosition3d = new Vector3(x, x, 7),
        scale = new Vector3(2, 2, 2),
        rotation = Turned,
        sprite = Sprite.Create(new Texture2D("t", 1, 1, new byte[4]), new Rect(0, 0, 1, 1), Vector2.Zero),
    };

    [Fact]
    public void AnItemSwitchedOffByTheStateKeepsEverythingElse()
    {
        group.m_bActiveProp = group.m_bPosProp = group.m_bScaleProp = group.m_bRotationProp = group.m_bSpriteProp = true;
        var shown = Item("shown");
        var hidden = Item("hidden");
        group.allState.Add(new UIState { PropList = [Prop(true, 10), Prop(true, 20)] });
        group.allState.Add(new UIState { PropList = [Prop(true, 30), Prop(false, 40)] });
        // A marker outside the list of states. It is still 5 at the end, which shows that SetState
        // leaves m_state alone.
        group.m_state = 5;

        group.SetState(1);

        Assert.True(shown.gameObject!.ActiveSelf);
        Assert.Equal(new Vector3(30, 0, 0), shown.gameObject.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), shown.gameObject.Transform.LocalScale);
        Assert.Equal(Turned, shown.gameObject.Transform.LocalRotation);
        Assert.Same(group.allState[1].PropList[0].sprite, shown.image!.Sprite);
        Assert.False(hidden.gameObject!.ActiveSelf);
        // The second record carries position 40, scale 2, a rotation and a sprite, but since it is
        // inactive none of these reach the item.
        Assert.Equal(Vector3.Zero, hidden.gameObject.Transform.LocalPosition);
        Assert.Equal(Vector3.One, hidden.gameObject.Transform.LocalScale);
        Assert.Null(hidden.image!.Sprite);
        Assert.Equal(5, group.m_state);
    }

    /// <summary>
    /// With x = 30 the local record is (30, 0, 0) and the anchored one (30, 30, 7), so the result
    /// shows which was applied. The item has no parent, so its anchored position reads back as its
    /// local position.
    /// </summary>
    [Theory]
    [InlineData(true, true, 30f, 0f, 0f)]
    [InlineData(false, true, 30f, 30f, 7f)]
    [InlineData(false, false, 0f, 0f, 0f)]
    public void LocalPositionWinsOverTheAnchoredPosition(bool pos, bool anchored, float x, float y, float z)
    {
        group.m_bPosProp = pos;
        group.m_bAnchorsPostionProp = anchored;
        var item = Item("item");
        group.allState.Add(new UIState { PropList = [Prop(true, 30)] });

        group.SetState(0);

        Assert.Equal(new Vector3(x, y, z), item.gameObject!.Transform.LocalPosition);
        Assert.True(item.gameObject.ActiveSelf);
    }

    [Fact]
    public void DestroyedItemsAndItemsWithoutAnEntryAreSkipped()
    {
        group.m_bPosProp = true;
        var gone = Item("gone");
        var kept = Item("kept");
        var extra = Item("extra");
        group.allState.Add(new UIState { PropList = [Prop(true, 10), Prop(true, 20)] });
        // Destroyed but still listed in GoList, so the slot stays taken: the next item must
        // receive the second record, 20, and not 10. The third item has no record and stays at 0.
        EngineObject.DestroyImmediate(gone.gameObject!);

        group.SetState(0);

        Assert.Equal(20, kept.gameObject!.Transform.LocalPosition.X);
        Assert.Equal(0, extra.gameObject!.Transform.LocalPosition.X);
    }

    /// <summary>
    /// The list holds one state, so 0 is the valid number, and the two cases lie just below and
    /// just above it. The record would switch the item off if it were applied.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void AStateNumberOutsideTheListChangesNothing(int id)
    {
        group.m_bActiveProp = true;
        var item = Item("item");
        group.allState.Add(new UIState { PropList = [Prop(false, 10)] });

        group.SetState(id);

        Assert.True(item.gameObject!.ActiveSelf);
    }

    [Fact]
    public void AStateWithoutARotationRecordLeavesTheItemUnturned()
    {
        group.m_bRotationProp = true;
        var item = Item("item");
        // The record sets active alone and leaves the rotation at its default, which must not
        // disturb the item's identity rotation.
        group.allState.Add(new UIState { PropList = [new UIBaseItemProp { active = true }] });

        group.SetState(0);

        Assert.Equal(Quaternion.Identity, item.gameObject!.Transform.LocalRotation);
    }
}
