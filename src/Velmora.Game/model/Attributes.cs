using Velmora.Engine;
using LiteNetLib.Utils;
using Velmora.Engine.Storage;

namespace Velmora.Game;

/// <summary>An athlete's attributes, unspent upgrade points and recent races.</summary>
public class Attributes
{
    /// <summary>The largest value an attribute is meant to reach.</summary>
    public const int MaxAttributes = 200;

    /// <summary>The most races kept in <see cref="EventHistory"/>.</summary>
    public const int MaxEventHistory = 100;

    /// <summary>Bytes of the shortest block on the wire: eight integers, the count and the float.</summary>
    internal const int MinWireBytes = 8 * 4 + 1 + 4;

    private const int StartingUpgrades = 200;
    private const int StartingEnergy = 100;

    public int Level = 1;
    public int Speed;
    public int Stamina;
    public int Acceleration;
    public int Strength;
    public int Force;
    public int Jump;
    public int Upgrades = StartingUpgrades;
    public int Energy = StartingEnergy;
    public float Fitness;

    /// <summary>Most recent races, oldest first.</summary>
    [SaveLimit(MaxEventHistory, KeepNewest = true)]
    public List<EventHistoryRecord> EventHistory = new();

    public enum AttributeType
    {
        Speed = 0,
        Stamina = 1,
        Acceleration = 2,
        Strength = 3,
        Force = 4,
        Jump = 5,
    }

    /// <summary>Back to a new athlete's state: no attribute points, all upgrade points unspent.</summary>
    public void ResetAttributes()
    {
        Speed = 0;
        Stamina = 0;
        Acceleration = 0;
        Strength = 0;
        Force = 0;
        Jump = 0;
        Upgrades = StartingUpgrades;
        Energy = StartingEnergy;
    }

    /// <summary>
    /// A computer athlete for <paramref name="discipline"/>: a budget of 200 × difficulty points
    /// split between speed and either stamina (stamina events) or acceleration (everything else).
    /// </summary>
    public static Attributes Generate(Discipline discipline, float difficulty)
    {
        var random = GameEngine.Require.Random;
        var generated = new Attributes();
        int a = random.Range(1, 6);
        float c;
        if (_Event.CheckIfStaminaEvent(discipline))
        {
            // At the one-lap events a draw of 2 (one in five) makes a stamina runner and 1 a speed runner.
            c = discipline switch
            {
                Discipline._400m or Discipline._4x400m or Discipline._2x2x400m => a switch
                {
                    2 => random.Range(86, 101),
                    1 => random.Range(50, 61),
                    _ => random.Range(50, 101),
                },
                Discipline._400mH => a switch
                {
                    2 => random.Range(90, 101),
                    1 => random.Range(60, 70),
                    _ => random.Range(70, 101),
                },
                _ => random.Range(80, 101),
            };
            generated.Stamina = (int)(c / 100f * MaxAttributes * difficulty);
        }
        else
        {
            c = a switch
            {
                2 => 100 - random.Range(86, 101),
                1 => random.Range(86, 101),
                _ => random.Range(0, 101),
            };
            if (discipline == Discipline._60m)
            {
                c = random.Range(50, 101);
            }
            generated.Acceleration = (int)(c / 100f * MaxAttributes * difficulty);
        }
        generated.Speed = (int)((100 - c) / 100f * MaxAttributes * difficulty);
        generated.Upgrades = 0;
        return generated;
    }

    /// <summary>
    /// Takes (1 − difficulty) of the total away, one point per attribute above 0 per pass, passes
    /// always completed. Returns the same object.
    /// </summary>
    public static Attributes CutDownToDifficulty(Attributes attributes, float difficulty)
    {
        int n = (int)((1 - difficulty) * (attributes.Speed + attributes.Stamina + attributes.Acceleration
            + attributes.Strength + attributes.Force + attributes.Jump));
        while (n >= 1)
        {
            int before = n;
            CutOne(ref attributes.Speed, ref n);
            CutOne(ref attributes.Stamina, ref n);
            CutOne(ref attributes.Acceleration, ref n);
            CutOne(ref attributes.Strength, ref n);
            CutOne(ref attributes.Force, ref n);
            CutOne(ref attributes.Jump, ref n);
            if (n == before)
            {
                // Nothing left above 0 (a difficulty below 0 asks for more than the total).
                break;
            }
        }
        return attributes;
    }

    private static void CutOne(ref int attribute, ref int n)
    {
        if (attribute > 0)
        {
            attribute--;
            n--;
        }
    }

    /// <summary>
    /// The network block. Jump is not sent; of the history only the disciplines travel, the newest
    /// <see cref="MaxEventHistory"/> at most.
    /// </summary>
    public void Serialize(NetDataWriter writer)
    {
        writer.Put(Level);
        writer.Put(Speed);
        writer.Put(Stamina);
        writer.Put(Acceleration);
        writer.Put(Strength);
        writer.Put(Force);
        writer.Put(Upgrades);
        writer.Put(Energy);
        EventHistory ??= new List<EventHistoryRecord>();
        int count = Math.Min(EventHistory.Count, MaxEventHistory);
        writer.Put((byte)count);
        for (int i = EventHistory.Count - count; i < EventHistory.Count; i++)
        {
            writer.Put((byte)EventHistory[i].Discipline);
        }
        writer.Put(Fitness);
    }

    /// <summary>
    /// Reads the network block: Jump becomes 0 and the history holds one bare record per received
    /// discipline. A short message changes nothing.
    /// </summary>
    public void Deserialize(NetDataReader reader) => Take(Read(reader));

    internal static Attributes Read(NetDataReader reader)
    {
        var received = new Attributes
        {
            Level = reader.ReadInt(),
            Speed = reader.ReadInt(),
            Stamina = reader.ReadInt(),
            Acceleration = reader.ReadInt(),
            Strength = reader.ReadInt(),
            Force = reader.ReadInt(),
            Upgrades = reader.ReadInt(),
            Energy = reader.ReadInt(),
        };
        int count = reader.ReadByte();
        if (count > MaxEventHistory)
        {
            throw new WireFormatException($"History of {count} races, more than {MaxEventHistory}");
        }
        reader.CheckCount(count, 1, "history records");
        received.EventHistory = new List<EventHistoryRecord>(count);
        for (int i = 0; i < count; i++)
        {
            received.EventHistory.Add(new EventHistoryRecord { Discipline = (Discipline)reader.ReadByte() });
        }
        received.Fitness = reader.ReadFloat();
        return received;
    }

    internal void Take(Attributes received)
    {
        Level = received.Level;
        Speed = received.Speed;
        Stamina = received.Stamina;
        Acceleration = received.Acceleration;
        Strength = received.Strength;
        Force = received.Force;
        Jump = 0;
        Upgrades = received.Upgrades;
        Energy = received.Energy;
        Fitness = received.Fitness;
        EventHistory ??= new List<EventHistoryRecord>();
        EventHistory.Clear();
        EventHistory.AddRange(received.EventHistory);
    }
}
