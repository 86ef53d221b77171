namespace Nerith.RecordServer;

/// <summary>One client's update as it arrived: its outbox number, the node, and the children with null standing for server time.</summary>
public sealed record IncomingUpdate(long Seq, string Node, IReadOnlyList<KeyValuePair<string, string?>> Children);

/// <summary>A client's batch, in the order the client made it.</summary>
public sealed record IncomingBatch(string Client, IReadOnlyList<IncomingUpdate> Updates);
