using System.Numerics;
using System.Text.RegularExpressions;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;
using RL = Raylib_cs;

namespace Corvanth.Window.Tests;

/// <summary>
/// The screens over the game played as a player plays them: keys and pointer sent through the X
/// server's test extension into the real window, at the frame rate the software renderer gives, with
/// the player's own camera and its blur. Tab opens the inventory in the frame it is seen, an
/// empty-handed player's recipe list says what to pick up, items are dragged with press, move and
/// release (over frames and within one), double taps 120 ms and 200 ms apart pick items up, Return
/// gives the chat line the keyboard (a held W moves nobody), and the local and clan keys choose where
/// lines go. A picture is taken at each step.
/// </summary>
public sealed class ScreensWindowTests : IDisposable
{
    private const ulong Tab = 0xFF09, Return = 0xFF0D, KeyW = 0x77, KeyK = 0x6B, KeyL = 0x6C;
    private const int Axe = 8006, Rope = 18001, Cloth = 18000, Sticks = 18004, Pack = 2005;
    private const string Opened = "screens-tab.png", EmptyList = "screens-empty-recipes.png", Dragged = "screens-drag.png",
        Carried = "screens-double-tap.png", Typing = "screens-chat-typing.png", NoClan = "screens-chat-no-clan.png";
    private static readonly string[] Shots = [Opened, EmptyList, Dragged, Carried, Typing, NoClan];

    private readonly ValleyGame game = new() { EyeCamera = false, Sun = null, Tick = 900f, Settle = true };

    public void Dispose()
    {
        InputBroker.isSimulation = true;
        InventoryUI.close();
        NetworkChat.mode = 0;
        game.Dispose();
    }

    /// <summary>What the run saw, read once the window has closed.</summary>
    private sealed class Seen
    {
        public int tabSent = -1, tabSeen = -1;
        public float alphaWhenSeen, frameTimeWhenSeen;
        public bool emptyLeadShown;
        public string emptyLead = "";
        public int blueprintRows = -1;
        public int slowDragTo = -1, quickDragTo = -1;
        public float dragPictureFromPointer = -1f;
        public Rect dragPicture;
        public readonly Dictionary<int, Point2> carried = [];
        public readonly Dictionary<int, int> putDown = [];
        public bool focusedWhenOpened;
        public string sent = "";
        public float movedWhileTyping = -1f;
        public int modeAfterK = -1, modeAfterL = -1;
        public string notice = "";
        public readonly List<string> reached = [];
    }

    /// <summary>One step of the run: it waits until it may act, acts, and the next step begins.</summary>
    private sealed record Step(string Name, Func<bool> Ready, Action Act, int Settle = 4);

    private sealed class Hands : Behaviour, IPictureTaker
    {
        public readonly Seen seen = new();
        public string? Shot { get; set; }
        private List<Step> steps = [];
        private int index, waited, frame;
        private Vector3 standing;

        private static (int X, int Y) ScreenPoint(Vector2 at)
        {
            Vector2 window = RL.Raylib.GetWindowPosition();
            return ((int)(window.X + at.X), (int)(window.Y + Screen.Height - at.Y));
        }

        private static Vector2 Centre(GameObject widget) => RectTransformUtility.ScreenRect((RectTransform)widget.Transform, null).Center;

        private static void MoveTo(Vector2 at)
        {
            (int x, int y) = ScreenPoint(at);
            FakeInput.MoveTo(x, y);
        }

        private static Vector2 Slot(int x, int y) => Centre(InventoryUI.items[x, y]!.GameObject);

        private static int IdAt(int x, int y) => Player.inventory!.getItem(x, y).id;

        protected override void Start()
        {
            // A desktop, as the start-up finds it: the pointer is the real one.
            InputBroker.isSimulation = false;
            ValleyGame.LoadItems();
            Seen s = seen;
            steps =
            [
                new("standing", () => frame > 20, () => standing = Player.modelTransform!.Position),
                new("tab", () => true, () =>
                {
                    s.tabSent = frame;
                    FakeInput.QuickKey(Tab);
                }, Settle: 0),
                new("opened", () => InventoryUI.state, () => { }, Settle: 0),
                new("opened picture", () => true, () => Shot = Opened, Settle: 6),
                new("crafting tab", () => WindowScript.Clickable(InventoryUI.craftingButton!.GameObject), () =>
                {
                    MoveTo(Centre(InventoryUI.craftingButton!.GameObject));
                    FakeInput.QuickClick();
                }),
                new("recipe list", () => BlueprintsUI.state, () =>
                {
                    s.blueprintRows = BlueprintsUI.blueprintButtons.Count;
                    s.emptyLeadShown = BlueprintsUI.empty is { } lead && lead.GameObject.ActiveInHierarchy;
                    s.emptyLead = BlueprintsUI.empty?.Value ?? "";
                    Shot = EmptyList;
                }, Settle: 6),
                new("a pack", () => true, () =>
                {
                    // A pack and things found on the way; the screens are what this run plays.
                    Inventory grid = Player.inventory!;
                    Player.clothes!.backpack = Pack;
                    grid.resize(BagSize.getWidth(Pack), BagSize.getHeight(Pack), BagSize.getCapacity(Pack));
                    grid.tryAddItem(Axe, 1);
                    grid.tryAddItem(Rope, 1);
                    grid.tryAddItem(Cloth, 3);
                    grid.tryAddItem(Sticks, 2);
                    MoveTo(Centre(InventoryUI.characterButton!.GameObject));
                    FakeInput.QuickClick();
                }),
                // A drag over several frames: press on the axe, move, let go on an empty cell.
                new("slow drag: press", () => CharacterUI.state && IdAt(0, 0) == Axe, () =>
                {
                    MoveTo(Slot(0, 0));
                    FakeInput.Press();
                }, Settle: 2),
                new("slow drag: move", () => true, () => MoveTo((Slot(0, 0) + Slot(3, 1)) / 2f), Settle: 1),
                new("slow drag: over", () => InventoryUI.dragging == new Point2(0, 0), () =>
                {
                    MoveTo(Slot(3, 1) + new Vector2(12f, 0f));
                    Shot = Dragged;
                }, Settle: 1),
                new("slow drag: let go", () => true, () =>
                {
                    // Where the picture stood in the frame the picture was taken of (the pointer has not moved since).
                    s.dragPicture = RectTransformUtility.ScreenRect((RectTransform)InventoryUI.drag!.Transform, null);
                    Vector2 picture = new(InventoryUI.drag.Transform.Position.X, InventoryUI.drag.Transform.Position.Y);
                    s.dragPictureFromPointer = Vector2.Distance(picture - GameUI.DragOffset, Corvanth.Engine.Input.MousePosition);
                    MoveTo(Slot(3, 1));
                    FakeInput.Release();
                }, Settle: 1),
                new("slow drag: put down", () => IdAt(3, 1) == Axe, () =>
                {
                    s.slowDragTo = IdAt(3, 1);
                    // Within one frame: press on the axe, move across and let go before the window looks again.
                    MoveTo(Slot(3, 1));
                    Thread.Sleep(40);
                    FakeInput.Press();
                    Thread.Sleep(40);
                    MoveTo((Slot(3, 1) + Slot(1, 2)) / 2f);
                    Thread.Sleep(40);
                    MoveTo(Slot(1, 2));
                    Thread.Sleep(40);
                    FakeInput.Release();
                    Thread.Sleep(40);
                }, Settle: 1),
                new("quick drag: put down", () => IdAt(1, 2) == Axe, () =>
                {
                    s.quickDragTo = IdAt(1, 2);
                    MoveTo(Slot(1, 2));
                }),
                .. DoubleTapSteps(120, 4, 0),
                .. DoubleTapSteps(200, 2, 1),
                new("closed", () => true, () => FakeInput.QuickKey(Tab)),
                // The chat: Return, a held W and more letters, Return.
                new("playing again", () => !InventoryUI.state && ScreenBroker.lockCursor, () =>
                {
                    standing = Player.modelTransform!.Position;
                    FakeInput.QuickKey(Return);
                }, Settle: 6),
                new("typing", () => NetworkChat.chatting, () =>
                {
                    s.focusedWhenOpened = GameUI.chatInput is { IsFocused: true };
                    foreach (char c in "go ") FakeInput.QuickKey(c);
                    FakeInput.KeyDown(KeyW);
                }, Settle: 0),
                new("w held", () => true, () => { }, Settle: 0),
                new("w let go", () => true, () =>
                {
                    FakeInput.KeyUp(KeyW);
                    foreach (char c in "est") FakeInput.QuickKey(c);
                    Shot = Typing;
                }, Settle: 2),
                new("send", () => true, () =>
                {
                    s.movedWhileTyping = Vector3.Distance(standing, Player.modelTransform!.Position);
                    FakeInput.QuickKey(Return);
                }, Settle: 2),
                new("sent", () => !NetworkChat.chatting && NetworkChat.text_0.Length > 0, () =>
                {
                    s.sent = NetworkChat.text_0;
                    FakeInput.QuickKey(KeyK);
                }, Settle: 2),
                new("local mode", () => NetworkChat.mode == NetworkChat.LocalType, () =>
                {
                    s.modeAfterK = NetworkChat.mode;
                    FakeInput.QuickKey(KeyL);
                }, Settle: 2),
                new("clan mode", () => NetworkChat.mode == NetworkChat.ClanType, () =>
                {
                    s.modeAfterL = NetworkChat.mode;
                    FakeInput.QuickKey(Return);
                }, Settle: 4),
                new("clan line", () => NetworkChat.chatting, () =>
                {
                    foreach (char c in "hi") FakeInput.QuickKey(c);
                }, Settle: 2),
                new("clan send", () => true, () => FakeInput.QuickKey(Return), Settle: 2),
                new("no clan", () => GameUI.errorText?.Value == NetworkChat.NoClanText, () =>
                {
                    s.notice = GameUI.errorText!.Value;
                    Shot = NoClan;
                }, Settle: 1),
                new("done", () => true, EngineLoop.Quit, Settle: 2),
            ];
        }

        /// <summary>A double tap on the slot under the pointer picks the axe up; a tap on (x, y) puts it down there.</summary>
        private Step[] DoubleTapSteps(int gapMs, int x, int y) =>
        [
            new("double tap " + gapMs + " ms", () => InventoryUI.dragging == Point2.NONE, () => DoubleTap(gapMs), Settle: 8),
            new("carried after " + gapMs + " ms", () => InventoryUI.dragging != Point2.NONE, () =>
            {
                seen.carried[gapMs] = InventoryUI.dragging;
                Shot ??= Carried;
                MoveTo(Slot(x, y));
            }, Settle: 2),
            new("put down after " + gapMs + " ms", () => true, () => FakeInput.QuickClick(), Settle: 2),
            new("moved after " + gapMs + " ms", () => IdAt(x, y) == Axe, () => seen.putDown[gapMs] = IdAt(x, y)),
        ];

        /// <summary>Two clicks at the pointer, the second the given milliseconds after the first, whatever the frames do.</summary>
        private static void DoubleTap(int gapMs)
        {
            FakeInput.QuickClick();
            // The main thread is drawing meanwhile; the second click comes on time on its own.
            Task.Run(() =>
            {
                Thread.Sleep(gapMs);
                FakeInput.QuickClick();
            });
        }

        protected override void LateUpdate()
        {
            frame++;
            if (seen.tabSeen < 0 && InventoryUI.state && seen.tabSent >= 0)
            {
                seen.tabSeen = frame;
                seen.alphaWhenSeen = InventoryUI.container!.GameObject.GetComponent<CanvasGroup>()!.Alpha;
                seen.frameTimeWhenSeen = Time.DeltaTime;
            }
            if (index >= steps.Count) return;
            Step step = steps[index];
            if (!step.Ready())
            {
                waited = 0;
                return;
            }
            if (++waited <= step.Settle) return;
            waited = 0;
            seen.reached.Add(step.Name);
            step.Act();
            index++;
        }
    }

    /// <summary>Pixels in the rectangle far from the dark cell behind the dragged picture: the picture itself.</summary>
    private static int Bright(Texture2D shot, Rect r)
    {
        int count = 0;
        for (int y = Math.Max(0, (int)r.YMin); y < Math.Min(shot.Height, (int)r.YMax); y++)
        for (int x = Math.Max(0, (int)r.XMin); x < Math.Min(shot.Width, (int)r.XMax); x++)
        {
            Color32 c = shot.GetPixel(x, y);
            if (c.R + c.G + c.B > 200 || Math.Abs(c.R - c.B) > 40) count++;
        }
        return count;
    }

    [Fact]
    public void The_screens_answer_real_keys_and_pointer_at_the_software_renderers_frame_rate()
    {
        WindowRun.Forget(Shots);
        Seen seen = game.Tour<Hands>("screens-window", 2400).seen;

        string where = "reached " + string.Join(", ", seen.reached);
        Assert.True(seen.reached.Contains("done"), where);

        // Tab: the screen is open in the frame that saw the key, its fade's first step already taken.
        Assert.InRange(seen.tabSeen - seen.tabSent, 1, 2);
        Assert.True(seen.alphaWhenSeen >= MathF.Min(1f, seen.frameTimeWhenSeen / CanvasGroupExtensions.FadeDuration) - 0.01f,
            $"alpha {seen.alphaWhenSeen} after a frame of {seen.frameTimeWhenSeen} s");
        Texture2D opened = WindowRun.Picture(Opened);
        Assert.True(WindowRun.Colourful(opened, InventoryUI.craftingButton!.GameObject, 6) > 100, "the inventory's tabs draw in the frames after Tab");

        // An empty-handed player's recipe list leads to what can be made.
        Assert.Equal(0, seen.blueprintRows);
        Assert.True(seen.emptyLeadShown, seen.emptyLead);
        Assert.StartsWith("Nothing you carry goes into a recipe yet. Pick up ", seen.emptyLead, StringComparison.Ordinal);
        Assert.Contains(ItemName.getName(Sticks), seen.emptyLead, StringComparison.Ordinal);

        // Press, move and release, over frames and within one.
        Assert.Equal((Axe, Axe), (seen.slowDragTo, seen.quickDragTo));
        Assert.InRange(seen.dragPictureFromPointer, 0f, 2f);
        Texture2D dragged = WindowRun.Picture(Dragged);
        Assert.True(Bright(dragged, seen.dragPicture) > 100, "the axe's picture draws at the pointer");

        // Double taps 120 ms and 200 ms apart pick the axe up, and a tap puts it down.
        Assert.Equal((new Point2(1, 2), new Point2(4, 0)), (seen.carried.GetValueOrDefault(120, Point2.NONE), seen.carried.GetValueOrDefault(200, Point2.NONE)));
        Assert.Equal((Axe, Axe), (seen.putDown.GetValueOrDefault(120), seen.putDown.GetValueOrDefault(200)));
        WindowRun.Picture(Carried);

        // Return gives the line the keyboard; a held W is a letter, not a step.
        Assert.True(seen.focusedWhenOpened, "the chat line had the keyboard in the frame Return opened it");
        Assert.Matches(new Regex("^go w+est$"), seen.sent);
        Assert.InRange(seen.movedWhileTyping, 0f, 0.05f);
        WindowRun.Picture(Typing);

        // K picks local chat, L clan chat; a clan line without a clan says it reached nobody.
        Assert.Equal((NetworkChat.LocalType, NetworkChat.ClanType), (seen.modeAfterK, seen.modeAfterL));
        Assert.Equal(NetworkChat.NoClanText, seen.notice);
        WindowRun.Picture(NoClan);
    }
}
