using System.Text;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Google.Protobuf.WellKnownTypes;

namespace Tovra.Platform.Lua.Modules;

/// <summary>
/// The message types loaded into one Lua state. Descriptor sets accumulate: every load rebuilds
/// all files received so far, so a file may import one loaded earlier or later. A file whose
/// imports have not all arrived yet is kept and becomes usable once they do.
/// </summary>
internal sealed class PbTypeRegistry
{
    // Imports that protoc leaves out of a set unless asked to include them.
    private static readonly Dictionary<string, FileDescriptor> BuiltInFiles = new[]
    {
        AnyReflection.Descriptor, ApiReflection.Descriptor, DurationReflection.Descriptor,
        EmptyReflection.Descriptor, FieldMaskReflection.Descriptor, SourceContextReflection.Descriptor,
        StructReflection.Descriptor, TimestampReflection.Descriptor, TypeReflection.Descriptor,
        WrappersReflection.Descriptor, DescriptorReflection.Descriptor,
    }.ToDictionary(file => file.Name);

    private readonly Dictionary<string, FileDescriptorProto> _files = new();
    private Dictionary<string, MessageDescriptor> _messages = new();
    private Dictionary<string, MessageDescriptor>.AlternateLookup<ReadOnlySpan<char>> _messagesByName;
    private Dictionary<EnumDescriptor, PbEnumNames> _enums = new();
    private HashSet<string> _builtFiles = new();

    public PbTypeRegistry() => _messagesByName = _messages.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>Names of loaded files still waiting for an import.</summary>
    public IEnumerable<string> PendingFiles => _files.Keys.Where(name => !_builtFiles.Contains(name));

    /// <summary>Adds the files of a serialized descriptor set; on failure nothing changes and the error is answered.</summary>
    public string? Load(ReadOnlySpan<byte> descriptorSet)
    {
        FileDescriptorSet set;
        try
        {
            set = FileDescriptorSet.Parser.ParseFrom(descriptorSet);
        }
        catch (InvalidProtocolBufferException e)
        {
            return "invalid descriptor set: " + e.Message;
        }

        var candidate = new Dictionary<string, FileDescriptorProto>(_files);
        foreach (var file in set.File)
            candidate[file.Name] = file;
        try
        {
            Rebuild(candidate);
        }
        catch (Exception e) when (e is ArgumentException or DescriptorValidationException or InvalidProtocolBufferException)
        {
            return e.Message;
        }
        _files.Clear();
        foreach (var (name, file) in candidate) _files[name] = file;
        return null;
    }

    public void Clear()
    {
        _files.Clear();
        Install(new Dictionary<string, MessageDescriptor>(), new Dictionary<EnumDescriptor, PbEnumNames>(), new HashSet<string>());
    }

    /// <summary>The message type of a UTF-8 full name, with or without the leading dot.</summary>
    public MessageDescriptor? FindMessage(ReadOnlySpan<byte> fullName)
    {
        if (fullName.Length > 0 && fullName[0] == (byte)'.') fullName = fullName[1..];
        if (fullName.Length > 512) return null;
        Span<char> chars = stackalloc char[fullName.Length];
        if (!Encoding.UTF8.TryGetChars(fullName, chars, out var count)) return null;
        return _messagesByName.TryGetValue(chars[..count], out var message) ? message : null;
    }

    public PbEnumNames EnumNames(EnumDescriptor type) => _enums[type];

    private void Rebuild(Dictionary<string, FileDescriptorProto> files)
    {
        var ordered = new List<ByteString>();
        var placed = new HashSet<string>();
        foreach (var name in files.Keys)
            Place(name, files, placed, ordered, new HashSet<string>());
        var built = new HashSet<string>();

        var messages = new Dictionary<string, MessageDescriptor>();
        var enums = new Dictionary<EnumDescriptor, PbEnumNames>();
        foreach (var file in FileDescriptor.BuildFromByteStrings(ordered))
        {
            built.Add(file.Name);
            foreach (var message in file.MessageTypes) Index(message, messages, enums);
            foreach (var type in file.EnumTypes) enums[type] = new PbEnumNames(type);
        }
        Install(messages, enums, built);
    }

    /// <summary>Appends a file after its imports; a file with a missing import is left out.</summary>
    private static bool Place(string name, Dictionary<string, FileDescriptorProto> files, HashSet<string> placed,
        List<ByteString> ordered, HashSet<string> visiting)
    {
        if (placed.Contains(name)) return true;
        ByteString data;
        IEnumerable<string> imports;
        if (files.TryGetValue(name, out var file))
        {
            data = file.ToByteString();
            imports = file.Dependency;
        }
        else if (BuiltInFiles.TryGetValue(name, out var builtIn))
        {
            data = builtIn.SerializedData;
            imports = builtIn.Dependencies.Select(d => d.Name);
        }
        else
        {
            return false;
        }
        if (!visiting.Add(name))
            throw new ArgumentException($"import cycle through \"{name}\"");
        var complete = imports.All(import => Place(import, files, placed, ordered, visiting));
        visiting.Remove(name);
        if (!complete) return false;
        placed.Add(name);
        ordered.Add(data);
        return true;
    }

    private static void Index(MessageDescriptor message, Dictionary<string, MessageDescriptor> messages,
        Dictionary<EnumDescriptor, PbEnumNames> enums)
    {
        // The descriptor builder checks names only within a file.
        if (messages.TryGetValue(message.FullName, out var existing))
            throw new ArgumentException(
                $"\"{message.FullName}\" is defined in both \"{existing.File.Name}\" and \"{message.File.Name}\"");
        messages[message.FullName] = message;
        foreach (var type in message.EnumTypes) enums[type] = new PbEnumNames(type);
        foreach (var nested in message.NestedTypes) Index(nested, messages, enums);
    }

    private void Install(Dictionary<string, MessageDescriptor> messages, Dictionary<EnumDescriptor, PbEnumNames> enums,
        HashSet<string> builtFiles)
    {
        _builtFiles = builtFiles;
        _messages = messages;
        _messagesByName = messages.GetAlternateLookup<ReadOnlySpan<char>>();
        _enums = enums;
    }
}
