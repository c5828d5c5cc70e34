/*
 * Turns elapsed real time into changes of the vitals, one pass per frame. A timer compares the
 * current time with a moment field that loads, damage, meals and heals also write, so a moment of
 * Never holds it off until one of them sets it. The host's pass drains and damages first and pays
 * out the buffers later, so a point regenerated in a pass can reach health in that same pass.
 * Stamina is counted on the owner's device alone and is not sent to the host.
 */
using System.Numerics;

namespace Tarnvel;

public partial class Life
{
    /// <summary>
    /// These texts go to damage, which stores them as the death text that die passes to the owner.
    /// </summary>
    public const string Drowned = "You drowned.";
    public const string Succumbed = "You succumbed to illness.";
    public const string Starved = "You starved to death.";
    public const string Dehydrated = "You dehydrated to death.";
    public const string BledOut = "You bled to death.";

    /// <summary>Breath is lost while the player stands this far below the sea level.</summary>
    public const float BreathDepth = 1.75f;

    /// <summary>Seconds between blood trails of a bleeding player.</summary>
    public const float TrailInterval = 2f;

    /// <summary>The host's timers for every player (the dead too), then the owner's stamina; driven by the avatar every frame.</summary>
    public void DoUpdate()
    {
        float now = Now;
        if (MyNetwork.IsMasterClient) HostTimers(now);
        if (View is { IsMine: true }) OwnerTimers(now);
    }

    private void HostTimers(float now)
    {
        // At zero oxygen health loses a point about every half second, so full health lasts about
        // 50 seconds.
        if (oxygen == 0 && now - lastOxygenDamage > 0.5f)
        {
            lastOxygenDamage = now;
            damage(1, Drowned);
        }
        if (sickness == 0 && now - lastSickDamage > 0.5f)
        {
            lastSickDamage = now;
            damage(1, Succumbed);
        }

        float survivalFactor = survival;
        // Survival stretches the wait for each point of hunger: 20 s at factor 0, 25 s at 0.5, 30
        // s at 1.
        if (now - lastStarve > 20f && now - lastStarve > 20f + 10f * survivalFactor)
        {
            lastStarve = now;
            starve(1);
        }
        if (food == 0 && now - lastFoodDamage > 0.5f && (double)now - lastFoodDamage > survivalFactor + 0.5)
        {
            lastFoodDamage = now;
            damage(1, Starved);
        }
        if (now - lastDehydrate > 17f && now - lastDehydrate > 17f + 10f * survivalFactor)
        {
            lastDehydrate = now;
            dehydrate(1);
        }
        if (water == 0 && now - lastWaterDamage > 0.5f && (double)now - lastWaterDamage > survivalFactor + 0.5)
        {
            lastWaterDamage = now;
            damage(1, Dehydrated);
        }

        bool endless = ServerSetting.mode == 2;
        if (bleeding)
        {
            if (now - lastBleed > 1f)
            {
                lastBleed = now;
                damage(1, BledOut);
            }
            if (now - lastTrail > TrailInterval)
            {
                lastTrail = now;
                NetworkEffects.askEffect("Effects/bleed", Transform.Position + Vector3.UnitY, Quaternion.Identity, 16f);
            }
            // An amount of 0 adds no health and only stops the bleeding; a hit above 20 restarts
            // the 60 seconds.
            if (!endless && now - startedBleeding > 60f) heal(0, true, false);
        }
        if (bones && !endless && now - startedBones > 120f) heal(0, false, true);

        float immunityFactor = immunity;
        // Damage restarts this wait. Immunity 0 needs sickness above 95 and 5 s per point;
        // immunity 1 needs above 80 and 2 s.
        if (now - lastHealthy > 2f && health < Full && food >= 96 && water >= 96 && sickness > 80
            && sickness > 95f - 15f * immunityFactor && now - lastHealthy > 5f - 3f * immunityFactor)
        {
            lastHealthy = now;
            heal(1, false, false);
        }

        // A meal of 30 takes about 6 seconds to arrive; food is set before the sync, which sends
        // the field's value.
        if (bufferEat > 0 && (double)now - lastEat > 0.2)
        {
            lastEat = now;
            food = Step(food, ref bufferEat);
            syncFood();
        }
        if (bufferDrink > 0 && (double)now - lastDrink > 0.2)
        {
            lastDrink = now;
            water = Step(water, ref bufferDrink);
            syncWater();
        }
        if (bufferHealth > 0 && (double)now - lastHealth > 0.2)
        {
            lastHealth = now;
            health = Step(health, ref bufferHealth);
            syncHealth();
        }
        if (bufferSick > 0 && (double)now - lastSick > 0.2)
        {
            lastSick = now;
            sickness = Step(sickness, ref bufferSick);
            syncSickness();
        }

        float breathLine = Ocean.level - BreathDepth;
        float y = Transform.Position.Y;
        // A full breath lasts about 10 seconds at endurance 0 and 20 at endurance 1.
        if (y < breathLine && oxygen > 0 && now - lastOxygen > (endurance + 1f) * 0.1f)
        {
            lastOxygen = now;
            holdBreathe(1);
        }
        // Subtracting -100 and clamping refills the breath in one step.
        if (y > breathLine && oxygen < Full) holdBreathe(-Full);
    }

    private void OwnerTimers(float now)
    {
        if (bufferEnergy > 0 && now - lastEnergy > 0.2f)
        {
            lastEnergy = now;
            stamina = Step(stamina, ref bufferEnergy);
            GameUI.updateStamina();
        }
        // Only this natural recovery waits 5 seconds after a spend; buffered energy above does
        // not.
        if (now - lastStamina > 5f && stamina < Full && (double)now - lastStaminaTick > 0.2)
        {
            lastStaminaTick = now;
            stamina += 1;
            GameUI.updateStamina();
        }
    }

    /// <summary>One point from a buffer into a vital; past full the vital stays full and the rest of the buffer goes.</summary>
    private static int Step(int value, ref int buffer)
    {
        // With 99 and a buffer of 3, the first call gives 100 and leaves 2; the next reaches 101,
        // returns 100 and clears the buffer.
        value++;
        buffer--;
        if (value <= Full) return value;
        buffer = 0;
        return Full;
    }
}
