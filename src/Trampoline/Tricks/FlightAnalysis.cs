using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Core;

namespace Trampoline.Tricks;

/// <summary>
/// Counts the degrees flipped and twisted in the current flight and judges each landing
/// (<see cref="LandingJudge"/>). It only listens: the scene feeds it the jumper's events (take-off, on his way
/// up, each step's flip and twist, landing, fatal contact) and the game's reset, and it reads nothing of the
/// jumper itself.
/// </summary>
/// <remarks>
/// A flight starts at a bed's release, or at a jump from standing (on his way up with no release before it);
/// the first drop after the scene start or a reset counts as a flight too. After a crash nothing more is judged
/// until a reset, so the ragdoll's tumbling leaves the verdict alone.
/// Each landing that is not a crash is also measured as a skill (<see cref="Skill"/>): the somersault's quarters and
/// direction from the flip steps and their axis, the half twists of each somersault, the body shape held through
/// the somersault (read every step from <see cref="HeldPosition"/>), the take-off and landing attitudes, the time of
/// flight, the height and the take-off and landing points on the main bed (<see cref="BodyPosition"/>,
/// <see cref="MainBed"/>); then named (<see cref="SkillNames"/>) and judged (<see cref="SkillRules"/>).
/// </remarks>
public sealed class FlightAnalysis : Behaviour
{
    /// <summary>Degrees of somersault per slot of the shape record.</summary>
    private const float SlotDegrees = 15f;

    /// <summary>Slots for four somersaults; a longer flight's shape is judged from its first four.</summary>
    private const int Slots = 96;

    /// <summary>Somersaults whose twists are told apart; later twist belongs to the last.</summary>
    private const int TwistBuckets = SkillRules.MaxSomersaults;

    /// <summary>Seconds a shape or grab must be held in a flight with no somersault to count.</summary>
    public const float MinHoldSeconds = 0.15f;

    /// <summary>Below this many degrees of flip a pike landing on the feet or back is a seat landing.</summary>
    public const float SeatMaxDegrees = 60f;

    private const int FreeRow = 3;

    private bool inFlight;
    private readonly sbyte[] rowBySlot = new sbyte[Slots];
    private readonly float[] twistBySomersault = new float[TwistBuckets];
    private readonly float[] rowSeconds = new float[4];
    private readonly float[] grabSeconds = new float[9];
    private float forwardDegrees;
    private float backDegrees;
    private float sideDegrees;
    private float takeOffTime;
    private Vector3 takeOffPosition;
    private float peakY;
    private Attitude from = Attitude.Feet;

    // Landings repeat the same few skills: their twist lists, notations and names are made once and reused, so a
    // landing allocates nothing once its skill has been seen.
    private readonly Dictionary<long, int[]> twistLists = [];
    private readonly Dictionary<(int, long, BodyShape), string> notations = [];
    private readonly Dictionary<(int, SomersaultDirection, long, BodyShape, Attitude, Attitude), string> names = [];

    /// <summary>The jumper's position, world; the scene sets it. Without it points and heights are zero.</summary>
    public Func<Vector3>? BodyPosition;

    /// <summary>The trick pad key of the body position held now ("a" ... "e"), "free" when none; the scene sets it.</summary>
    public Func<string>? HeldPosition;

    /// <summary>The main bed, whose zones the landings are measured in; without it every landing is off the bed.</summary>
    public Transform? MainBed;

    /// <summary>The table that names the skills; the packaged one unless a test gives another.</summary>
    public SkillNames? Names;

    /// <summary>Degrees flipped since the take-off, unsigned.</summary>
    public float Flipped { get; private set; }

    /// <summary>Degrees twisted since the take-off, signed as the twist body turns about its up axis.</summary>
    public float Twisted { get; private set; }

    /// <summary>True from a crash until the next reset.</summary>
    public bool Crashed { get; private set; }

    /// <summary>The latest landing's report; null before the first one and after a reset.</summary>
    public LandingReport? LastLanding { get; private set; }

    /// <summary>Raised at every landing with its verdict, once per crash.</summary>
    public event Action<LandingReport>? Judged;

    /// <summary>Raised by <see cref="Reset"/>: the flight and the crash are forgotten.</summary>
    public event Action? Cleared;

    /// <summary>The latest skill landed; null before the first one and after a reset.</summary>
    public Skill? LastSkill => LastLanding?.Skill;

    /// <summary>A bed let him go: a new flight, from the attitude he landed in.</summary>
    public void OnTakeOff()
    {
        // The ragdoll may still be let go by a bed it hit: the crashed flight's figures stay.
        if (Crashed)
        {
            return;
        }

        StartFlight();
        inFlight = true;
    }

    /// <summary>He is on his way up: after a release that is the same flight, from standing a new one.</summary>
    public void OnAirborne()
    {
        if (!inFlight)
        {
            from = Attitude.Feet;
            OnTakeOff();
        }
    }

    /// <summary>
    /// One step of flip, degrees, about <paramref name="axis"/> in the body's own axes (the active flip: +x a forward
    /// somersault, -x a back one, z sideways).
    /// </summary>
    public void OnFlipped(float degrees, Vector3 axis)
    {
        var before = Flipped;
        Flipped += degrees;
        if (MathF.Abs(axis.Z) > MathF.Abs(axis.X))
        {
            sideDegrees += degrees;
        }
        else if (axis.X > 0f)
        {
            forwardDegrees += degrees;
        }
        else
        {
            backDegrees += degrees;
        }

        var row = (sbyte)Row(Held());
        var last = Math.Min(Slots, (int)(Flipped / SlotDegrees) + 1);
        for (var slot = (int)(before / SlotDegrees); slot < last; slot++)
        {
            rowBySlot[slot] = row;
        }
    }

    /// <summary>One step of twist, degrees, signed.</summary>
    public void OnTwisted(float degrees)
    {
        Twisted += degrees;
        twistBySomersault[Math.Min(TwistBuckets - 1, (int)(Flipped / 360f))] += degrees;
    }

    protected override void FixedUpdate()
    {
        if (Crashed)
        {
            return;
        }

        var step = Time.fixedDeltaTime;
        var key = Held();
        rowSeconds[Row(key)] += step;
        if (GrabIndex(key) is var grab and >= 0)
        {
            grabSeconds[grab] += step;
        }

        if (BodyPosition is { } position)
        {
            peakY = MathF.Max(peakY, position().Y);
        }
    }

    /// <summary>A landing that is not fatal, on the given side (<see cref="BodySides"/>).</summary>
    public void OnLanded(int side)
    {
        if (Crashed)
        {
            return;
        }

        inFlight = false;
        var skill = MeasureSkill(side);
        from = skill.Figures.Landing == Attitude.Side ? Attitude.Feet : skill.Figures.Landing;
        Report(new LandingReport(LandingJudge.Judge(side, Flipped), Flipped, Twisted, Skill: skill));
    }

    /// <summary>A fatal contact: head first on a bed (true) or on the floor (false); a second report of the same crash is ignored.</summary>
    public void OnCrash(bool byTramp)
    {
        if (Crashed)
        {
            return;
        }

        Crashed = true;
        inFlight = false;
        // The contact analysis still holds the side of the fatal contact while it reports it.
        var side = GetComponent<Jumper.RayCasts>()?.hitIndex ?? Jumper.BodySides.None;
        Report(new LandingReport(LandingVerdict.Crash, Flipped, Twisted, byTramp, side));
    }

    /// <summary>The jumper was put back: the counts, the last verdict and the crash are cleared.</summary>
    public void Reset()
    {
        StartFlight();
        inFlight = false;
        Crashed = false;
        from = Attitude.Feet;
        LastLanding = null;
        Cleared?.Invoke();
    }

    private void StartFlight()
    {
        Flipped = 0f;
        Twisted = 0f;
        forwardDegrees = backDegrees = sideDegrees = 0f;
        Array.Fill(rowBySlot, (sbyte)FreeRow);
        Array.Clear(twistBySomersault);
        Array.Clear(rowSeconds);
        Array.Clear(grabSeconds);
        takeOffTime = Time.fixedTime;
        takeOffPosition = BodyPosition?.Invoke() ?? Vector3.Zero;
        peakY = takeOffPosition.Y;
    }

    /// <summary>The flight that just landed on <paramref name="side"/>, measured, named and judged.</summary>
    private Skill MeasureSkill(int side)
    {
        var key = Held();
        var landing = side switch
        {
            BodySides.Feet or BodySides.Back when Row(key) == (int)BodyShape.Pike && Flipped < SeatMaxDegrees => Attitude.Seat,
            BodySides.Feet => Attitude.Feet,
            BodySides.Front => Attitude.Front,
            BodySides.Back => Attitude.Back,
            _ => Attitude.Side,
        };
        var quarters = SkillRules.Quarters(Flipped, from, landing);
        var direction = quarters == 0 ? SomersaultDirection.None
            : sideDegrees > MathF.Max(forwardDegrees, backDegrees) ? SomersaultDirection.Side
            : forwardDegrees > backDegrees ? SomersaultDirection.Forward
            : SomersaultDirection.Back;

        Span<float> twists = stackalloc float[TwistBuckets];
        for (var i = 0; i < TwistBuckets; i++)
        {
            twists[i] = MathF.Abs(twistBySomersault[i]);
        }

        Span<int> counted = stackalloc int[TwistBuckets];
        var filled = SkillRules.Twists(quarters, twists, counted);
        var twistKey = (long)filled;
        for (var i = 0; i < filled; i++)
        {
            twistKey = twistKey * 64 + Math.Min(63, counted[i]);
        }

        if (!twistLists.TryGetValue(twistKey, out var halves))
        {
            halves = counted[..filled].ToArray();
            twistLists[twistKey] = halves;
        }

        var (shape, outOfShape) = quarters == 0 ? (JumpShape(), 0f) : SomersaultShape(quarters);
        var position = BodyPosition?.Invoke() ?? Vector3.Zero;
        var figures = new SkillFigures(
            quarters,
            direction,
            halves,
            shape,
            LongestGrab(),
            from,
            landing,
            Flipped,
            outOfShape,
            Time.fixedTime - takeOffTime,
            MathF.Max(0f, peakY - takeOffPosition.Y),
            OnBed(takeOffPosition) ?? Flat(takeOffPosition),
            OnBed(position));
        var nameKey = (quarters, direction, twistKey, shape, from, landing);
        if (!names.TryGetValue(nameKey, out var name))
        {
            name = (Names ?? SkillNames.Packaged).Name(quarters, direction, halves, shape, from, landing);
            names[nameKey] = name;
        }

        if (!notations.TryGetValue((quarters, twistKey, shape), out var notation))
        {
            notation = SkillRules.Notation(quarters, halves, shape);
            notations[(quarters, twistKey, shape)] = notation;
        }

        return new Skill(
            figures,
            name,
            notation,
            SkillRules.Difficulty(quarters, halves, shape, landing),
            SkillRules.Deduction(figures),
            SkillRules.DisplacementDeduction(figures.LandingPoint));
    }

    /// <summary>The shape of a somersault: the one held most before its last quarter, and the share out of it.</summary>
    private (BodyShape Shape, float OutOfShape) SomersaultShape(int quarters)
    {
        var judged = Math.Clamp(quarters <= 1 ? (int)(Flipped / SlotDegrees) : (quarters - 1) * (int)(90f / SlotDegrees), 1, Slots);
        Span<int> counts = stackalloc int[4];
        for (var slot = 0; slot < judged; slot++)
        {
            counts[rowBySlot[slot]]++;
        }

        var shape = BodyShape.Straight;
        var most = 0;
        for (var row = 0; row < 3; row++)
        {
            if (counts[row] > most)
            {
                (shape, most) = ((BodyShape)row, counts[row]);
            }
        }

        // An unheld body is straight: it counts for a straight shape, and against a tuck or pike.
        var inShape = counts[(int)shape] + (shape == BodyShape.Straight ? counts[FreeRow] : 0);
        return (shape, 1f - inShape / (float)judged);
    }

    /// <summary>A jump's shape: the tuck, pike or straight row held longest, if held long enough; else straight.</summary>
    private BodyShape JumpShape()
    {
        var shape = BodyShape.Straight;
        var longest = MinHoldSeconds;
        for (var row = 0; row < 3; row++)
        {
            if (rowSeconds[row] >= longest)
            {
                (shape, longest) = ((BodyShape)row, rowSeconds[row]);
            }
        }

        return shape;
    }

    private string? LongestGrab()
    {
        var best = -1;
        var longest = MinHoldSeconds;
        for (var i = 0; i < grabSeconds.Length; i++)
        {
            if (grabSeconds[i] >= longest)
            {
                (best, longest) = (i, grabSeconds[i]);
            }
        }

        return best < 0 ? null : TrickPad.Position(GrabKeys[best]);
    }

    private string Held() => HeldPosition?.Invoke() ?? "free";

    /// <summary>Keys by their index in <see cref="grabSeconds"/>; the first column holds no grabs.</summary>
    private static readonly string[] GrabKeys = ["a", "y", "q", "s", "x", "w", "d", "c", "e"];

    private static int GrabIndex(string key)
    {
        var i = Array.IndexOf(GrabKeys, key);
        return i % 3 == 0 ? -1 : i;
    }

    /// <summary>The trick pad row of a key: 0 tuck, 1 pike, 2 straight, 3 none held.</summary>
    private static int Row(string key)
    {
        var i = Array.IndexOf(GrabKeys, key);
        return i < 0 ? FreeRow : i / 3;
    }

    /// <summary>A world point on the main bed, in its own units from its middle (x along its long side); null off it.</summary>
    private Vector2? OnBed(Vector3 world)
    {
        if (MainBed is not { } bed)
        {
            return null;
        }

        var local = Vector3.Transform(world - bed.position, Quaternion.Inverse(bed.rotation));
        var point = new Vector2(local.X, local.Z);
        const float margin = 0.5f;
        return MathF.Abs(point.X) <= SkillRules.BedHalf.X + margin && MathF.Abs(point.Y) <= SkillRules.BedHalf.Y + margin ? point : null;
    }

    private static Vector2 Flat(Vector3 world) => new(world.X, world.Z);

    private void Report(LandingReport report)
    {
        LastLanding = report;
        Judged?.Invoke(report);
    }
}
