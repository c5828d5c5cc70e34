using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// What the Valley's own objects show a player in a real window: the place names on its signs, the
/// chess table on the village square, the farmyard's clothesline and the farmhouse's boombox. One
/// Valley run takes every view (the class's first test starts it); each test checks its own picture.
/// </summary>
public sealed class WorldPlacementWindowTests(WorldPlacementWindowTests.Views views) : IClassFixture<WorldPlacementWindowTests.Views>
{
    /// <summary>The sign's two faces: the back, and the picture it is taken into.</summary>
    public static readonly TheoryData<bool, string> Signs = new() { { false, "valley-sign-front.png" }, { true, "valley-sign-back.png" } };

    /// <summary>Each landmark, the side it is seen from (its open side: the square, the yard, the room), how far and how tall it is.</summary>
    public static readonly TheoryData<string, float, float, float, float, string> Landmarks = new()
    {
        { "chess_table", -0.26f, -0.97f, 2.2f, 1.6f, "valley-chess.png" },
        { "clothesline", 0f, 1f, 7f, 2.2f, "valley-clothesline.png" },
        { "boombox", -0.81f, -0.58f, 1.4f, 1.2f, "valley-boombox.png" },
    };

    /// <summary>Pixels of the middle of the picture near the sign's cream letters.</summary>
    private static int Lettering(Texture2D shot)
    {
        int count = 0;
        for (int y = shot.Height / 2 - 60; y < shot.Height / 2 + 60; y++)
        for (int x = shot.Width / 2 - 300; x < shot.Width / 2 + 300; x++)
        {
            Color32 c = shot.GetPixel(x, y);
            if (c.R > 200 && c.G > 190 && c.B > 160 && c.B < 235) count++;
        }
        return count;
    }

    [Theory]
    [MemberData(nameof(Signs))]
    public void The_valley_sign_reads_green_valley_from_either_side(bool back, string picture)
    {
        Views.Seen view = views.Of(picture);
        Assert.True(view.Found, "no sign reads Green Valley");
        Assert.Equal(back, view.Back);
        Assert.True(view.LabelShown, "the sign's label is hidden");
        Texture2D shot = WindowRun.Picture(picture);
        Assert.True(Lettering(shot) > 800, "the letters draw: " + Lettering(shot));
    }

    [Theory]
    [MemberData(nameof(Landmarks))]
    public void A_landmark_stands_where_the_valley_placed_it(string name, float fromX, float fromZ, float distance, float height, string picture)
    {
        Views.Seen view = views.Of(picture);
        Assert.True(view.Found, "no " + name + " in the valley's objects");
        Assert.Equal((name, fromX, fromZ, distance, height), (view.Landmark, view.From.X, view.From.Y, view.Distance, view.Height));
        Texture2D shot = WindowRun.Picture(picture);
        // Something stands in the middle of the picture that is neither sky nor grass.
        int solid = 0;
        for (int y = shot.Height / 2 - 40; y < shot.Height / 2 + 40; y++)
        for (int x = shot.Width / 2 - 40; x < shot.Width / 2 + 40; x++)
        {
            Color32 c = shot.GetPixel(x, y);
            bool sky = c.B > c.R + 30 && c.B > 150, grass = c.G > c.R + 20 && c.G > c.B + 20;
            if (!sky && !grass) solid++;
        }
        Assert.True(solid > 200, name + " shows: " + solid);
    }

    /// <summary>
    /// The class's one Valley run at noon, the player's rig frozen: the camera goes to each view in
    /// turn and the picture is taken once the view has stood a while. Run by whichever test asks first.
    /// </summary>
    public sealed class Views
    {
        /// <summary>What one view found: the sign's face or the landmark, and whether it was there to look at.</summary>
        public sealed record Seen(string Picture, bool Back, string Landmark, Vector2 From, float Distance, float Height)
        {
            public bool Found { get; set; }
            public bool LabelShown { get; set; }
        }

        private Dictionary<string, Seen>? seen;
        private string? failure;

        /// <summary>The view taken into that picture, the run made first if it has not been.</summary>
        public Seen Of(string picture)
        {
            if (seen is null && failure is null) Run();
            Assert.True(failure is null, "the Valley run failed: " + failure);
            return seen![picture];
        }

        private void Run()
        {
            var all = new List<Seen>();
            foreach (object[] sign in Signs) all.Add(new Seen((string)sign[1], (bool)sign[0], "", Vector2.Zero, 0f, 0f));
            foreach (object[] l in Landmarks) all.Add(new Seen((string)l[5], false, (string)l[0], new Vector2((float)l[1], (float)l[2]), (float)l[3], (float)l[4]));
            WindowRun.Forget(all.Select(v => v.Picture));
            try
            {
                using var game = new ValleyGame { FreezeRig = true, EyeCamera = false, Tick = 900f };
                Guide.Pending = all;
                Guide guide = game.Tour<Guide>("valley-views", 3000);
                Assert.True(guide.Done, "the views stopped at " + guide.At);
                foreach (Seen view in all) Assert.True(File.Exists(Path.Combine(WindowRun.ScreenshotFolder, view.Picture)), "no picture " + view.Picture);
                seen = all.ToDictionary(v => v.Picture);
            }
            catch (Exception e)
            {
                failure = e.Message;
                throw;
            }
            finally
            {
                Guide.Pending = [];
            }
        }
    }

    /// <summary>Takes the views one after another, holding the camera at each whatever the rig does.</summary>
    private sealed class Guide : Behaviour, IPictureTaker
    {
        /// <summary>Game time and frames a view stands before its picture: the grass near it is built a few patches a frame.</summary>
        private const double StandSeconds = 1.0;
        private const int StandFrames = 12;

        public static List<Views.Seen> Pending = [];

        private readonly List<Views.Seen> views = Pending;
        private int index = -1, placedFrame, shotFrame = -1;
        private double placedAt;
        private Vector3 at;
        private Quaternion turn;

        public string? Shot { get; set; }
        public bool Done { get; private set; }
        public string At => index < 0 ? "the start" : index < views.Count ? views[index].Picture : "the end";

        protected override void Update()
        {
            if (Done) return;
            if (index < 0 || (shotFrame >= 0 && Shot is null && Time.FrameCount - shotFrame >= 3))
            {
                if (++index == views.Count)
                {
                    Done = true;
                    EngineLoop.Quit();
                    return;
                }
                shotFrame = -1;
                Place(views[index]);
                (placedAt, placedFrame) = (Time.GameTime, Time.FrameCount);
                return;
            }
            if (shotFrame < 0 && Time.GameTime - placedAt >= StandSeconds && Time.FrameCount - placedFrame >= StandFrames)
            {
                Views.Seen view = views[index];
                if (view.Landmark.Length == 0 && SignReading() is { } sign) view.LabelShown = sign.Label?.GameObject.ActiveInHierarchy == true;
                Shot = view.Picture;
                shotFrame = Time.FrameCount;
            }
        }

        protected override void LateUpdate()
        {
            if (Done || index < 0 || Look.main is not { } eye) return;
            eye.Transform.Position = at;
            eye.Transform.Rotation = turn;
        }

        private static WorldText? SignReading() =>
            Level.root!.Transform.Find("objects")!.GameObject.GetComponentsInChildren<WorldText>().SingleOrDefault(t => t.Text == "Green Valley");

        private void Place(Views.Seen view)
        {
            if (view.Landmark.Length == 0)
            {
                // The camera 2.5 m off the face of the label, looking at it.
                if (SignReading() is not { } sign || (view.Back ? sign.BackLabel : sign.Label) is not { } label) return;
                view.Found = true;
                Vector3 facing = Vector3.Transform(-Vector3.UnitZ, label.Transform.Rotation);
                at = label.Transform.Position + facing * 2.5f;
                turn = Quaternions.LookRotation(-facing);
                return;
            }
            if (Level.root!.Transform.Find("objects")!.GameObject.GetComponentsInChildren<Transform>(true).FirstOrDefault(t => t.Name == view.Landmark) is not { } landmark) return;
            view.Found = true;
            // From the given side, a little above, looking at its middle.
            Vector3 front = Vector3.Normalize(new Vector3(view.From.X, 0f, view.From.Y));
            Vector3 middle = landmark.Position + new Vector3(0f, view.Height * 0.5f, 0f);
            at = middle + front * view.Distance + new Vector3(0f, view.Height * 0.5f, 0f);
            turn = Quaternions.LookRotation(middle - at);
        }
    }
}
