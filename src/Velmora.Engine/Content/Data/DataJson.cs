/*
 * Builds the single set of serializer options through which member values become JSON and back,
 * with a converter for each type whose shape is not the serializer's own. The serializer picks the
 * converter by type, and the converters keep nothing between calls. Those for references,
 * templates and scene reactions know only indexes and addresses, so they ask DataContext.Current
 * to turn these into objects or the reverse. A context must therefore be entered on the same
 * thread before such a value is read or written. Input of the wrong shape is refused with a
 * JsonException that describes the expected form.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Content;

/// <summary>
/// The JSON shapes of member values: vectors and quaternions as number arrays, colours as "#RRGGBBAA", sounds as
/// their synthesis recipe or base64 samples, enums by name, references as {"object": i, "component": j} (component 0 is the transform)
/// and templates as {"address": "..."}; records by their public fields.
/// </summary>
internal static class DataJson
{
    /// <summary>
    /// One shared instance lets the serializer reuse the type metadata it caches per options
    /// object.
    /// </summary>
    public static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>
    /// The converters write their tokens by hand, so validation stays on: a misplaced token throws
    /// at once instead of producing a broken file. These settings, not WriteIndented below, govern
    /// output sent through a Utf8JsonWriter.
    /// </summary>
    public static readonly JsonWriterOptions WriterOptions = new() { Indented = true, SkipValidation = false };

    private static JsonSerializerOptions CreateOptions()
    {
        // Records and the sound shapes below keep their data in public fields, which the
        // serializer skips unless IncludeFields is set. Disallow makes a misspelt member fail the
        // read instead of being dropped silently. The named literals let NaN and the infinities be
        // stored as strings, since JSON has no numbers for them.
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            IgnoreReadOnlyFields = true,
            IgnoreReadOnlyProperties = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            MaxDepth = 32,
            WriteIndented = true,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        options.Converters.Add(new JsonStringEnumConverter());
        // The split and join functions must agree on element order, as the array carries no names.
        // A quaternion puts W last, so the identity is [0, 0, 0, 1].
        options.Converters.Add(new FloatsConverter<Vector2>(2, v => [v.X, v.Y], f => new Vector2(f[0], f[1])));
        options.Converters.Add(new FloatsConverter<Vector3>(3, v => [v.X, v.Y, v.Z], f => new Vector3(f[0], f[1], f[2])));
        options.Converters.Add(new FloatsConverter<Vector4>(4, v => [v.X, v.Y, v.Z, v.W], f => new Vector4(f[0], f[1], f[2], f[3])));
        options.Converters.Add(new FloatsConverter<Quaternion>(4, q => [q.X, q.Y, q.Z, q.W], f => new Quaternion(f[0], f[1], f[2], f[3])));
        options.Converters.Add(new ColorConverter());
        options.Converters.Add(new AudioClipConverter());
        options.Converters.Add(new TemplateConverter());
        options.Converters.Add(new SceneEventConverter());
        options.Converters.Add(new ReferenceConverterFactory());
        // Locking needs the TypeInfoResolver set above and must come after the last converter is
        // added, because later changes throw.
        options.MakeReadOnly();
        return options;
    }

    /// <summary>Reads {"object": i} or {"object": i, "component": j}.</summary>
    public static (int Object, int? Component) ReadReference(ref Utf8JsonReader reader)
    {
        // The reader must stand on the opening brace. On return it stands on the matching closing
        // brace, which is where the serializer requires a converter to stop.
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("A reference is written as {\"object\": index} or {\"object\": index, \"component\": index}.");
        }
        int? objectIndex = null;
        int? componentIndex = null;
        // Each pass starts on a member name and steps once more to its value, so {"object": 3,
        // "component": 0} gives (3, 0). Order is free, and a repeated name keeps its last value.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string name = reader.GetString()!;
            reader.Read();
            switch (name)
            {
                case "object": objectIndex = reader.GetInt32(); break;
                case "component": componentIndex = reader.GetInt32(); break;
                default: throw new JsonException($"A reference has no member '{name}'.");
            }
        }
        // A missing component index stays null rather than becoming 0, because 0 already means the
        // transform.
        return (objectIndex ?? throw new JsonException("A reference needs an \"object\" index."), componentIndex);
    }

    public static void WriteReference(Utf8JsonWriter writer, int objectIndex, int? componentIndex)
    {
        writer.WriteStartObject();
        writer.WriteNumber("object", objectIndex);
        // Leaving the member out for null mirrors ReadReference: (2, null) becomes {"object": 2}
        // and reads back as the same pair.
        if (componentIndex is { } component)
        {
            writer.WriteNumber("component", component);
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Stores a fixed number of floats as a bare array; count must equal the length that split
    /// returns and join expects.
    /// </summary>
    private sealed class FloatsConverter<T>(int count, Func<T, float[]> split, Func<float[], T> join) : JsonConverter<T>
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                throw new JsonException($"A {typeof(T).Name} is written as an array of {count} numbers.");
            }
            float[] values = new float[count];
            for (int i = 0; i < count; i++)
            {
                // Strings are let through here because Write stores non-finite numbers as strings.
                if (!reader.Read() || reader.TokenType is not (JsonTokenType.Number or JsonTokenType.String))
                {
                    throw new JsonException($"A {typeof(T).Name} is written as an array of {count} numbers.");
                }
                // GetSingle accepts only number tokens, so a string goes to the serializer, whose
                // options accept "NaN", "Infinity" and "-Infinity" and refuse other text.
                values[i] = reader.TokenType == JsonTokenType.Number ? reader.GetSingle() : JsonSerializer.Deserialize<float>(ref reader, options);
            }
            // Catches surplus elements: for a Vector2, [1, 2, 3] fails here because the third
            // number stands where the array should end.
            if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray)
            {
                throw new JsonException($"A {typeof(T).Name} is written as an array of {count} numbers.");
            }
            return join(values);
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (float component in split(value))
            {
                // WriteNumberValue throws on NaN and infinities; the serializer writes them as
                // named strings instead.
                if (float.IsFinite(component))
                {
                    writer.WriteNumberValue(component);
                }
                else
                {
                    JsonSerializer.Serialize(writer, component, options);
                }
            }
            writer.WriteEndArray();
        }
    }

    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            string? text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
            // Nine characters are the '#' and eight hex digits, so the short form "#F00" is
            // refused. AllowHexSpecifier alone also rules out signs and spaces.
            if (text is not { Length: 9 } || text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgba))
            {
                throw new JsonException("A colour is written as \"#RRGGBBAA\".");
            }
            // Red sits in the top byte, and each cast keeps the lowest eight bits after the shift:
            // "#FF8000C0" gives 255, 128, 0 and 192.
            return new Color((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        }

        /// <summary>
        /// X2 pads to two digits, so 10 becomes 0A and the text keeps the length that Read insists
        /// on.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
            writer.WriteStringValue(string.Create(CultureInfo.InvariantCulture, $"#{value.R:X2}{value.G:X2}{value.B:X2}{value.A:X2}"));
    }

    // A synthesised sound is written as its recipe and made again when read; any other as its samples.
    private sealed class AudioClipConverter : JsonConverter<AudioClip>
    {
        /// <summary>
        /// The field names are the JSON member names, so renaming one changes the file format.
        /// Exactly one of samples and synthesis is set.
        /// </summary>
        private sealed class Shape
        {
            public string name = "";
            public int sampleRate;
            public string? samples;
            public Recipe? synthesis;
        }

        /// <summary>
        /// The initial values stand in for members a file leaves out: no notes, seed 1 and no loop.
        /// </summary>
        private sealed class Recipe
        {
            public List<SynthNote> notes = [];
            public uint seed = 1;
            public float? loopLength;
        }

        public override AudioClip Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Shape shape = JsonSerializer.Deserialize<Shape>(ref reader, options) ?? throw new JsonException("A sound needs a name, a sample rate and samples or a recipe.");
            // Comparing the two null tests refuses both bad cases at once: they are equal when
            // samples and recipe are both missing and when both are present.
            if (shape.sampleRate <= 0 || (shape.samples is null) == (shape.synthesis is null))
            {
                throw new JsonException($"The sound '{shape.name}' needs a sample rate and either samples or a recipe.");
            }
            if (shape.synthesis is { } recipe)
            {
                // A null loopLength does not match "is <= 0", so a recipe without a loop passes,
                // while a length of zero or less is refused.
                if (recipe.loopLength is <= 0 || recipe.notes.Any(n => n is null))
                {
                    throw new JsonException($"The sound '{shape.name}' has a bad recipe.");
                }
                // The presence of a loop length alone decides which of the two synthesis calls
                // rebuilds the sound.
                return recipe.loopLength is { } length
                    ? AudioClip.SynthesizeLoop(shape.name, recipe.notes, length, shape.sampleRate, recipe.seed)
                    : AudioClip.Synthesize(shape.name, recipe.notes, shape.sampleRate, recipe.seed);
            }
            // With no recipe, the check above guarantees that samples is not null.
            byte[] bytes = Convert.FromBase64String(shape.samples!);
            // Each sample takes four bytes, so 10 bytes would be two samples and a broken third.
            if (bytes.Length % 4 != 0)
            {
                throw new JsonException($"The sound '{shape.name}' has bad sample data.");
            }
            float[] samples = new float[bytes.Length / 4];
            for (int i = 0; i < samples.Length; i++)
            {
                // The byte order is fixed to match Write, so a file reads the same on any
                // processor; sample 2 starts at byte 8.
                samples[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(i * 4));
            }
            return new AudioClip(shape.name, samples, shape.sampleRate);
        }

        public override void Write(Utf8JsonWriter writer, AudioClip value, JsonSerializerOptions options)
        {
            var shape = new Shape { name = value.Name, sampleRate = value.SampleRate };
            // A clip with a recipe leaves samples null and any other leaves synthesis null, which
            // keeps the either-or rule that Read enforces.
            if (value.Synthesis is { } synthesis)
            {
                shape.synthesis = new Recipe { notes = [.. synthesis.Notes], seed = synthesis.Seed, loopLength = synthesis.LoopLength };
            }
            else
            {
                ReadOnlySpan<float> samples = value.Samples;
                byte[] bytes = new byte[samples.Length * 4];
                for (int i = 0; i < samples.Length; i++)
                {
                    BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), samples[i]);
                }
                shape.samples = Convert.ToBase64String(bytes);
            }
            JsonSerializer.Serialize(writer, shape, options);
        }
    }

    private sealed class TemplateConverter : JsonConverter<Template>
    {
        /// <summary>
        /// The file holds only the address; the template itself comes from the current context.
        /// </summary>
        public override Template? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            DataContext.Current.ResolveAddress(ReadAddress(ref reader));

        public override void Write(Utf8JsonWriter writer, Template value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteString("address", DataContext.Current.AddressOf(value));
            writer.WriteEndObject();
        }
    }

    /// <summary>Reads {"address": "..."}.</summary>
    public static string ReadAddress(ref Utf8JsonReader reader)
    {
        // Stays null when the token is not an object or the object is empty, so both cases reach
        // the final check and throw there, as does a blank address.
        string? address = null;
        if (reader.TokenType == JsonTokenType.StartObject)
        {
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                string name = reader.GetString()!;
                reader.Read();
                if (name != "address" || reader.TokenType != JsonTokenType.String)
                {
                    throw new JsonException($"A content address is written as {{\"address\": \"...\"}}, not with '{name}'.");
                }
                address = reader.GetString();
            }
        }
        return string.IsNullOrWhiteSpace(address) ? throw new JsonException("A content address is written as {\"address\": \"...\"}.") : address;
    }

    private sealed class SceneEventConverter : JsonConverter<SceneEvent>
    {
        public override SceneEvent Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                throw new JsonException("A scene reaction is written as an array of {\"target\": reference, \"method\": name}.");
            }
            var reaction = new SceneEvent();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // Both are reset for each listener, so one that omits a member gets a null target
                // or an empty method name, not the values of the listener before it.
                Component? target = null;
                string method = "";
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    throw new JsonException("A scene reaction's listener is written as {\"target\": reference, \"method\": name}.");
                }
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    string name = reader.GetString()!;
                    reader.Read();
                    switch (name)
                    {
                        case "target":
                            // Null is handled here because ReadReference accepts only an object,
                            // and Write stores a listener without a target as null.
                            target = reader.TokenType == JsonTokenType.Null ? null : ReadComponent(ref reader);
                            break;
                        case "method":
                            method = reader.GetString() ?? "";
                            break;
                        default:
                            throw new JsonException($"A scene reaction's listener has no member '{name}'.");
                    }
                }
                reaction.Listeners.Add(new SceneEventListener { target = target, method = method });
            }
            return reaction;
        }

        public override void Write(Utf8JsonWriter writer, SceneEvent value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (SceneEventListener listener in value.Listeners)
            {
                writer.WriteStartObject();
                writer.WritePropertyName("target");
                if (listener.target is null)
                {
                    writer.WriteNullValue();
                }
                else
                {
                    DataContext.Current.WriteReference(writer, listener.target);
                }
                writer.WriteString("method", listener.method);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }

        private static Component? ReadComponent(ref Utf8JsonReader reader)
        {
            (int objectIndex, int? componentIndex) = ReadReference(ref reader);
            // Without a component index the reference would mean a whole object, which cannot be a
            // listener's target.
            if (componentIndex is null)
            {
                throw new JsonException("A scene reaction's target is a component: it needs a \"component\" index.");
            }
            return (Component?)DataContext.Current.ResolveReference(objectIndex, componentIndex, typeof(Component));
        }
    }

    private sealed class ReferenceConverterFactory : JsonConverterFactory
    {
        /// <summary>
        /// Claims each class derived from Component as well, so a component inside a value is
        /// written as a reference and not expanded into its own fields.
        /// </summary>
        public override bool CanConvert(Type typeToConvert) => typeToConvert == typeof(GameObject) || typeof(Component).IsAssignableFrom(typeToConvert);

        /// <summary>
        /// The serializer needs a converter for the exact type, so the generic one is closed over
        /// it at run time.
        /// </summary>
        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(ReferenceConverter<>).MakeGenericType(typeToConvert))!;
    }

    private sealed class ReferenceConverter<T> : JsonConverter<T> where T : class
    {
        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            (int objectIndex, int? componentIndex) = ReadReference(ref reader);
            // The two checks keep the forms apart: {"object": 4} can only be a GameObject, and
            // {"object": 4, "component": 0} only a component. Whether the target fits T is left to
            // ResolveReference, which is given the type.
            if (typeof(T) != typeof(GameObject) && componentIndex is null)
            {
                throw new JsonException($"A reference to a {typeof(T).Name} needs a \"component\" index.");
            }
            if (typeof(T) == typeof(GameObject) && componentIndex is not null)
            {
                throw new JsonException("A reference to an object has no \"component\" index.");
            }
            return (T?)DataContext.Current.ResolveReference(objectIndex, componentIndex, typeof(T));
        }

        /// <summary>
        /// Only indexes are written, so objects that refer to each other cause no endless
        /// recursion. The serializer writes null itself without calling this.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => DataContext.Current.WriteReference(writer, value);
    }
}
