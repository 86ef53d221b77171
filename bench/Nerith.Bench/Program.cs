using BenchmarkDotNet.Running;
using Nerith.Bench;

// Two measured runs of the online services are plain programs, not micro-benchmarks:
//   record-server [clients] [batches]   reports per second the record server takes on loopback
//   services-frames [minutes] [down|errors]   "Master"'s frame time with the record server unreachable, against reporting off
//   record-server-faults [clients] [seconds] [reports/s each]   two servers on one PostgreSQL under load, the database
//       stopped for 10 s and one server killed mid-run; prints reports/s, latency, refusals and the count check
// and one makes the ride the renderer is measured on (bench/compare-bare.sh):
//   ride-recording FILE.rec [seconds]   a ride at full speed on "Master", for the game's --replay
if (args.Length > 0 && args[0] == "record-server") return await ServicesRuns.RecordServerThroughput(args[1..]);
if (args.Length > 0 && args[0] == "ride-recording") return RideRecording.Record(args[1..]);
if (args.Length > 0 && args[0] == "record-server-faults") return await RecordServerFaultRun.Run(args[1..]);
if (args.Length > 0 && args[0] == "services-frames") return await ServicesRuns.FramesWithServerTrouble(args[1..]);

// Pick benchmarks with --filter, e.g. `dotnet run -c Release --project bench/Nerith.Bench -- --filter '*Loop*'`.
BenchmarkSwitcher.FromAssembly(typeof(Nerith.Bench.LoopBenchmarks).Assembly).Run(args);
return 0;
