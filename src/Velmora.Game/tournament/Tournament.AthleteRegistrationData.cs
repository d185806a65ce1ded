using System.Text.Json.Serialization;

namespace Velmora.Game;

public partial class Tournament
{
    /// <summary>One entry in one event: one athlete, or a relay team of four.</summary>
    public class AthleteRegistrationData
    {
        public bool isPlayer;
        public string TeamName = "";
        public string TeamAbbreviation = "";
        public int Team_ID;

        /// <summary>Unique over the whole tournament; identifies the entry in results and in the race.</summary>
        public int eventRegistrationID;

        /// <summary>The entry's lane in its current heat, 1 to 8.</summary>
        public int Lane;

        /// <summary>One athlete, or the four relay runners in leg order.</summary>
        public List<AthleteData> loadout = new();

        /// <summary>The strength of a player's entry, set at registration; never stored.</summary>
        [NonSerialized]
        public float flatContenderChance;

        /// <summary>Not used.</summary>
        public int[] registrationNumbers = new int[4];
        public List<RoundQualificationTypeStorer> roundQualificationTypes = new();

        /// <summary>The mark with which the entry qualified for the round it is in now.</summary>
        public float qualifyingMark;

        /// <summary>Not used.</summary>
        public int qType;

        /// <summary>
        /// The entry's strength: the flat value for a player's entry, otherwise the mean contender
        /// chance of the athletes present in the loadout (0 when none is).
        /// </summary>
        [JsonIgnore]
        public float ContenderChance
        {
            get
            {
                if (isPlayer)
                {
                    return flatContenderChance;
                }
                float sum = 0f;
                int count = 0;
                foreach (var athlete in loadout)
                {
                    if (athlete == null)
                    {
                        continue;
                    }
                    sum += athlete.ContenderChance;
                    count++;
                }
                return count == 0 ? 0f : sum / count;
            }
        }

        /// <summary>How the entry qualified for a round; regular when it has no stored type for it.</summary>
        public ResultType getQualificationType(RoundType roundType)
        {
            foreach (var stored in roundQualificationTypes)
            {
                if (stored.roundType == roundType)
                {
                    return stored.resultType;
                }
            }
            return ResultType.regular;
        }

        /// <summary>Stores how the entry qualified for a round; the first type stored for a round stays.</summary>
        public void addQualificationType(RoundType roundType, ResultType resultType)
        {
            if (roundQualificationTypes.Exists(s => s.roundType == roundType))
            {
                return;
            }
            roundQualificationTypes.Add(new RoundQualificationTypeStorer { roundType = roundType, resultType = resultType });
        }

        /// <summary>How an entry qualified for one later round.</summary>
        public class RoundQualificationTypeStorer
        {
            public RoundType roundType;
            public ResultType resultType;
        }
    }
}
