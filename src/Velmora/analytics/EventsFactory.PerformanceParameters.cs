/*
 * Turns optional frame-time statistics into an ordered parameter array, computing none of them
 * itself. RetrieveParameters first counts the set fields with Present, then fills the array
 * through AddInteger and AddDouble, which share one index. Both passes must name the same fields,
 * or the index runs past the end or slots stay unfilled.
 */
namespace Velmora.Services.Analytics;

public static partial class EventsFactory
{
    /// <summary>Frame-time statistics; only the fields present become parameters.</summary>
    public record struct PerformanceParameters
    {
        public int? framesCount;
        public double? frameTimeMean;
        public double? frameTimeVariance;
        public double? frameTimeStandardDeviation;
        public int? frameTimeOutliers1StandardDeviation;
        public int? frameTimeOutliers2StandardDeviation;
        public int? frameTimeOutliers3StandardDeviation;

        /// <summary>The parameters in their order, in an array of exactly their number.</summary>
        public readonly Parameter[] RetrieveParameters()
        {
            // With just framesCount and frameTimeMean set, this gives 2, and they land in slots 0
            // and 1.
            int count = Present(framesCount) + Present(frameTimeMean) + Present(frameTimeVariance) + Present(frameTimeStandardDeviation)
                + Present(frameTimeOutliers1StandardDeviation) + Present(frameTimeOutliers2StandardDeviation) + Present(frameTimeOutliers3StandardDeviation);
            // With no field set this is an empty array, not null.
            var parameters = new Parameter[count];
            int at = 0;
            AddInteger(parameters, ref at, "perf_frames_count", framesCount);
            AddDouble(parameters, ref at, "perf_ft_mean", frameTimeMean);
            AddDouble(parameters, ref at, "perf_ft_variance", frameTimeVariance);
            AddDouble(parameters, ref at, "perf_ft_std_dev", frameTimeStandardDeviation);
            AddInteger(parameters, ref at, "perf_ft_outliers_1_std_dev", frameTimeOutliers1StandardDeviation);
            AddInteger(parameters, ref at, "perf_ft_outliers_2_std_dev", frameTimeOutliers2StandardDeviation);
            AddInteger(parameters, ref at, "perf_ft_outliers_3_std_dev", frameTimeOutliers3StandardDeviation);
            return parameters;
        }

        /// <summary>
        /// Generic so that one method counts both the int and the double fields.
        /// </summary>
        private static int Present<T>(T? value) where T : struct => value.HasValue ? 1 : 0;

        /// <summary>
        /// Kept apart from AddDouble because an int would convert silently to double in the
        /// constructor used there, losing its integer kind.
        /// </summary>
        private static void AddInteger(Parameter[] parameters, ref int at, string name, int? value)
        {
            if (value is int present)
            {
                parameters[at++] = Parameter.Integer(name, present);
            }
        }

        private static void AddDouble(Parameter[] parameters, ref int at, string name, double? value)
        {
            // Only null is left out; NaN and infinity are values and pass through.
            if (value is double present)
            {
                parameters[at++] = new Parameter(name, present);
            }
        }
    }
}
