/*
 * Turns a good input into a damaged one in one to three random steps and describes each step for
 * the failure message. Bytes works on a list of bytes through MutateOnce; Json works on a parsed
 * tree, where Collect lists the nodes, one is picked, and MutateNode or Replacement changes it.
 * Text chooses between the two. No state is kept between calls and all choices come from the
 * caller's random, so the order of draws is part of what makes a seed repeatable.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Crease.Game.Tests.Reliability;

/// <summary>Makes damaged copies of a good input, reproducibly: the same seed always gives the same copy.</summary>
/// <remarks>
/// Byte mutations (flipped bits, overwritten, inserted, deleted or repeated runs, truncation, boundary
/// values) damage any file; JSON mutations keep the text valid JSON but change what it says (a value of
/// another kind, null, an absurd number, a missing or repeated member, an empty or huge array), which is
/// what reaches past a parser into the code that trusts it.
/// </remarks>
internal static class Mutator
{
    /// <summary>
    /// These sit at the edges of number ranges: 0x7F and 0x80 lie on either side of the signed byte
    /// limit, as 255 and 256 do for an unsigned byte below.
    /// </summary>
    private static readonly byte[] _boundaryBytes = [0x00, 0x01, 0x7F, 0x80, 0xFE, 0xFF];
    private static readonly int[] _boundaryInts = [0, -1, 1, int.MaxValue, int.MinValue, 0x7FFF_FFFE, 255, 256, 65_536];

    /// <summary>A damaged copy of <paramref name="good"/>; <paramref name="how"/> names what was done, for failure messages.</summary>
    public static byte[] Bytes(byte[] good, System.Random random, out string how)
    {
        // Works on a copy, so the caller can reuse the same good array for the next case.
        var data = new List<byte>(good);
        var steps = random.Next(1, 4);
        var done = new List<string>(steps);
        // Each step acts on the result of the one before, so a position in the description refers
        // to the data as it was at that step.
        for (var i = 0; i < steps; i++)
            done.Add(MutateOnce(data, random));
        how = string.Join(", ", done);
        return [.. data];
    }

    /// <summary>A copy of <paramref name="goodJson"/> that is still JSON (when the good one is) with one to three values changed.</summary>
    public static string Json(string goodJson, System.Random random, out string how)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(goodJson, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException)
        {
            root = null;
        }
        // Text that does not parse, or that is just null, has no tree to change, so it gets byte
        // damage instead. Decoding then puts replacement characters where the bytes are no longer
        // valid UTF-8.
        if (root is null)
        {
            var bytes = Bytes(Encoding.UTF8.GetBytes(goodJson), random, out how);
            return Encoding.UTF8.GetString(bytes);
        }
        var steps = random.Next(1, 4);
        var done = new List<string>(steps);
        for (var i = 0; i < steps; i++)
        {
            // Collected afresh in each step, because the step before may have removed, added or
            // replaced nodes.
            var nodes = new List<JsonNode>();
            Collect(root, nodes);
            var target = nodes[random.Next(nodes.Count)];
            // The root has no parent to be replaced in, so the variable itself is changed. If it
            // becomes null there is nothing left to pick from and the loop ends with the text
            // "null".
            if (target == root)
            {
                root = Replacement(random, out var what);
                done.Add($"root became {what}");
                if (root is null)
                    break;
                continue;
            }
            done.Add(MutateNode(target, random));
        }
        how = string.Join(", ", done);
        return root?.ToJsonString() ?? "null";
    }

    /// <summary>Either kind of mutation, half of the time each.</summary>
    public static string Text(string good, System.Random random, out string how)
    {
        if (random.Next(2) == 0)
            return Json(good, random, out how);
        var bytes = Bytes(Encoding.UTF8.GetBytes(good), random, out how);
        return Encoding.UTF8.GetString(bytes);
    }

    private static string MutateOnce(List<byte> data, System.Random random)
    {
        // An earlier cut at 0 can leave nothing, and the cases below need at least one byte to
        // index.
        if (data.Count == 0)
        {
            data.AddRange(RandomBytes(random, random.Next(1, 16)));
            return "filled an empty file";
        }
        var at = random.Next(data.Count);
        switch (random.Next(9))
        {
            case 0:
                data[at] ^= (byte)(1 << random.Next(8));
                return $"flipped a bit at {at}";
            case 1:
                // Clipped to the end of the data: a run of 8 at position 98 of 100 bytes becomes
                // 2.
                var run = Math.Min(random.Next(1, 9), data.Count - at);
                for (var i = 0; i < run; i++)
                    data[at + i] = (byte)random.Next(256);
                return $"overwrote {run} bytes at {at}";
            case 2:
                data[at] = _boundaryBytes[random.Next(_boundaryBytes.Length)];
                return $"set byte {at} to a boundary value";
            case 3:
                // An integer needs four bytes from here on; at position 7 of 10 they do not fit,
                // so a bit is flipped instead.
                if (at + 4 > data.Count)
                    goto case 0;
                var value = BitConverter.GetBytes(_boundaryInts[random.Next(_boundaryInts.Length)]);
                for (var i = 0; i < 4; i++)
                    data[at + i] = value[i];
                return $"wrote a boundary integer at {at}";
            case 4:
                var inserted = random.Next(1, 33);
                data.InsertRange(at, RandomBytes(random, inserted));
                return $"inserted {inserted} bytes at {at}";
            case 5:
                var removed = Math.Min(random.Next(1, 33), data.Count - at);
                data.RemoveRange(at, removed);
                return $"removed {removed} bytes at {at}";
            case 6:
                var length = Math.Min(random.Next(1, 65), data.Count - at);
                var copy = data.GetRange(at, length);
                // At most 64 bytes are repeated 63 times, so one step adds no more than 4032
                // bytes.
                var times = random.Next(1, 64);
                for (var i = 0; i < times; i++)
                    data.InsertRange(at, copy);
                return $"repeated {length} bytes at {at} {times} times";
            case 7:
                data.RemoveRange(at, data.Count - at);
                return $"cut at {at}";
            default:
                var from = random.Next(data.Count);
                // The span has to fit at both the source and the target. The bytes are copied out
                // first, so overlapping ranges still receive the old values.
                var span = Math.Min(random.Next(1, 17), Math.Min(data.Count - from, data.Count - at));
                var moved = data.GetRange(from, span);
                for (var i = 0; i < span; i++)
                    data[at + i] = moved[i];
                return $"copied {span} bytes from {from} to {at}";
        }
    }

    private static string MutateNode(JsonNode node, System.Random random)
    {
        // Never null here, because Json handles the root itself.
        var parent = node.Parent!;
        // Read before the change, since a node taken out of the tree no longer knows where it was.
        var path = node.GetPath();
        switch (random.Next(5))
        {
            case 0:
                Replace(parent, node, Replacement(random, out var what));
                return $"{path} became {what}";
            case 1:
                if (parent is JsonObject members)
                    members.Remove(node.GetPropertyName());
                else
                    ((JsonArray)parent).Remove(node);
                return $"{path} removed";
            case 2:
                // A node can have only one parent, so clones are inserted. An object holds one
                // value per name, so there the clone goes under the old name with an underscore
                // added.
                if (parent is JsonArray list)
                {
                    var times = random.Next(1, 200);
                    var index = list.IndexOf(node);
                    for (var i = 0; i < times; i++)
                        list.Insert(index, node.DeepClone());
                    return $"{path} repeated {times} times";
                }
                ((JsonObject)parent)[node.GetPropertyName() + "_"] = node.DeepClone();
                return $"{path} copied to a new member";
            case 3:
                if (node is JsonArray array)
                {
                    array.Clear();
                    return $"{path} emptied";
                }
                // Subtracting one as well makes zero change too: 0 becomes -1 and 23 becomes -24.
                // Nodes that are neither arrays nor numbers get a replacement of another kind.
                if (node is JsonValue numberOrText && numberOrText.TryGetValue<double>(out var number))
                {
                    Replace(parent, node, JsonValue.Create(-number - 1));
                    return $"{path} negated";
                }
                goto case 0;
            default:
                if (node is JsonValue textValue && textValue.TryGetValue<string>(out var text))
                {
                    // An empty text cannot be shortened, so it becomes a single NUL character. A
                    // cut keeps between none and all but one of the characters.
                    var changed = text.Length == 0 ? "\u0000" : random.Next(3) switch
                    {
                        0 => text.ToLowerInvariant(),
                        1 => text[..random.Next(text.Length)],
                        _ => text + new string('x', random.Next(1, 5000)),
                    };
                    Replace(parent, node, JsonValue.Create(changed));
                    return $"{path} text changed";
                }
                Replace(parent, node, JsonValue.Create(_boundaryInts[random.Next(_boundaryInts.Length)]));
                return $"{path} became a boundary integer";
        }
    }

    /// <summary>
    /// Builds a new node on each call, because a node already in a tree cannot be attached again. A
    /// null result stands for JSON null.
    /// </summary>
    private static JsonNode? Replacement(System.Random random, out string what)
    {
        switch (random.Next(9))
        {
            case 0:
                what = "null";
                return null;
            case 1:
                what = "a string";
                return JsonValue.Create("??");
            case 2:
                what = "true";
                return JsonValue.Create(true);
            case 3:
                what = "a huge number";
                // Still finite as a double, but far beyond what a float, a decimal or an integer
                // type can hold.
                return JsonNode.Parse("1e308");
            case 4:
                what = "a fraction";
                return JsonValue.Create(0.5);
            case 5:
                what = "an empty object";
                return new JsonObject();
            case 6:
                what = "an empty array";
                return new JsonArray();
            case 7:
                what = "an array of numbers";
                return new JsonArray(1, -1, 2.5);
            default:
                var value = _boundaryInts[random.Next(_boundaryInts.Length)];
                what = $"the integer {value}";
                return JsonValue.Create(value);
        }
    }

    private static void Replace(JsonNode parent, JsonNode node, JsonNode? replacement)
    {
        if (parent is JsonObject members)
        {
            members[node.GetPropertyName()] = replacement;
            return;
        }
        var list = (JsonArray)parent;
        // The index is taken before the removal, so the replacement lands in the same place and
        // the other elements keep their order.
        var index = list.IndexOf(node);
        list.RemoveAt(index);
        list.Insert(index, replacement);
    }

    /// <summary>
    /// Lists a node before its children. JSON nulls are left out, so they are never picked:
    /// {"a":[1,null]} gives three nodes, the root, the array and the 1.
    /// </summary>
    private static void Collect(JsonNode? node, List<JsonNode> nodes)
    {
        if (node is null)
            return;
        nodes.Add(node);
        if (node is JsonObject members)
        {
            foreach (var (_, child) in members)
                Collect(child, nodes);
        }
        else if (node is JsonArray list)
        {
            foreach (var child in list)
                Collect(child, nodes);
        }
    }

    /// <summary>
    /// Draws from the caller's random, so inserted bytes repeat with the seed as well.
    /// </summary>
    private static byte[] RandomBytes(System.Random random, int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }
}
