namespace Kickabout.Desktop.Autoplay;

/// <summary>
/// How well the playing bot sees, thinks and moves its finger. The autoplay bot plays with
/// <see cref="Sharp"/>: it sees the frame it plays in, re-plans ten times a second and its finger
/// goes where it means at once. <see cref="Person"/> gives the limits of a careful casual player.
/// </summary>
public sealed record BotLimits
{
    /// <summary>Seconds between a thing happening on the screen and the finger answering it.</summary>
    public float SeeLate { get; init; }

    /// <summary>Seconds between two looks at the way round (the route, the choice to dodge, wait or shoot).</summary>
    public float ReplanEvery { get; init; } = 0.1f;

    /// <summary>Degrees of error in the direction a steer is aimed (drawn afresh at each re-plan).</summary>
    public float SteerNoise { get; init; }

    /// <summary>Degrees of error in the direction of a flick.</summary>
    public float FlickNoise { get; init; }

    /// <summary>Spread of a flick's speed, as a share of the speed meant (0.2: 20 % faster or slower).</summary>
    public float FlickSpread { get; init; }

    /// <summary>The fastest the finger drags while steering, in screen widths per second (infinity: at once).</summary>
    public float FingerSpeed { get; init; } = float.PositiveInfinity;

    /// <summary>Seconds a defender's lunge is under way before it is noticed (on top of <see cref="SeeLate"/>).</summary>
    public float LungeNoticedAfter { get; init; }

    /// <summary>
    /// Whether its choices (dodge a defender, wait for a car or a door, shoot, lift, go on) are
    /// taken only when it re-plans and held until the next time, as a person's are; the way along
    /// the route is followed all the while.
    /// </summary>
    public bool HoldsChoices { get; init; }

    /// <summary>Seconds within which it starts to play once the pitch is shown (drawn afresh for every attempt).</summary>
    public float StartsWithin { get; init; }

    /// <summary>Whether the bot flicks at all (the dribble bot never does).</summary>
    public bool Flicks { get; init; } = true;

    /// <summary>The autoplay bot's: sees at once, re-plans ten times a second, no noise, a finger as fast as it likes.</summary>
    public static BotLimits Sharp { get; } = new();

    /// <summary>The skill <c>--skill</c> gives when it is not said.</summary>
    public const float DefaultSkill = 0.5f;

    /// <summary>
    /// A person's limits at <paramref name="skill"/> (0 to 1): at 0.5 a careful casual player,
    /// who sees the screen 0.25 s late, re-plans (the way and its choices) four times a second, aims steers within 6 and
    /// flicks within 5 degrees, flicks 20 % too soft or too hard, drags at most 1.6 screen widths a
    /// second and notices a lunge 0.15 s late. Every limit scales by 1.9 - 1.8 × skill: twice as
    /// bad at 0, a tenth at 1 (close to the autoplay bot). Whatever the skill, it starts to play
    /// within 2 s of the pitch being shown, so that it meets the things that move at moments of its own.
    /// </summary>
    public static BotLimits Person(float skill = DefaultSkill)
    {
        if (!float.IsFinite(skill)) skill = DefaultSkill;
        float f = 1.9f - 1.8f * Math.Clamp(skill, 0f, 1f);
        return new BotLimits
        {
            SeeLate = 0.25f * f,
            ReplanEvery = MathF.Max(Sharp.ReplanEvery, 0.25f * f),
            SteerNoise = 6f * f,
            FlickNoise = 5f * f,
            FlickSpread = 0.2f * f,
            FingerSpeed = 1.6f / f,
            LungeNoticedAfter = 0.15f * f,
            HoldsChoices = true,
            StartsWithin = 2f,
        };
    }
}
