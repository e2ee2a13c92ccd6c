/*
 * Turns a run's optional counts into an ordered parameter array. RetrieveParameters goes over the
 * fields twice: Present counts those that are set, then Add fills the array through a shared
 * index. A field added to one pass must be added to the other, or the array is overrun or left
 * with unfilled slots.
 */
namespace Velmora.Services.Analytics;

public static partial class EventsFactory
{
    /// <summary>A run's counts; only the fields present become parameters.</summary>
    public record struct GameplayParameters
    {
        public int? round;
        public int? meters;
        public int? totalMarkers;
        public int? hitMarkers;
        public int? rageLevel;
        public int? maximalRageLevel;
        public int? revivesTotal;

        /// <summary>The parameters in their order, in an array of exactly their number.</summary>
        public readonly Parameter[] RetrieveParameters()
        {
            bool bothMarkerCounts = totalMarkers.HasValue && hitMarkers.HasValue;
            // Two set marker counts bring two derived entries, so those fields alone need 1 + 1 +
            // 2 = 4 slots.
            int count = Present(round) + Present(meters) + Present(totalMarkers) + Present(hitMarkers) + (bothMarkerCounts ? 2 : 0)
                + Present(rageLevel) + Present(maximalRageLevel) + Present(revivesTotal);
            var parameters = new Parameter[count];
            int at = 0;
            Add(parameters, ref at, "round", round);
            Add(parameters, ref at, "distance", meters);
            Add(parameters, ref at, "markers", totalMarkers);
            Add(parameters, ref at, "marker_hits", hitMarkers);
            // Must hold exactly when bothMarkerCounts does. With 10 markers and 7 hits, misses are
            // 3 and the ratio is 0.7; integer division would give 0.
            if (totalMarkers is int total && hitMarkers is int hits)
            {
                parameters[at++] = Parameter.Integer("marker_misses", total - hits);
                // Reported at float precision; 0 of 0 is not a number.
                parameters[at++] = new Parameter("marker_hits_ratio", (float)((double)hits / total));
            }
            Add(parameters, ref at, "rage_level", rageLevel);
            Add(parameters, ref at, "max_rage_level_in_round", maximalRageLevel);
            Add(parameters, ref at, "revives", revivesTotal);
            return parameters;
        }

        private static int Present(int? value) => value.HasValue ? 1 : 0;

        private static void Add(Parameter[] parameters, ref int at, string name, int? value)
        {
            // Null leaves the index alone, so later parameters close up; zero counts as present.
            if (value is int present)
            {
                parameters[at++] = Parameter.Integer(name, present);
            }
        }
    }
}
