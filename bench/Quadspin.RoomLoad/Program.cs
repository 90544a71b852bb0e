using Quadspin.RoomLoad;

// Load tool for the room service. Everything runs on loopback and stops by itself.
//   relay [--rooms 100,1000] [--events 200] [--flat-events 1000] [--think-ms 100] [--pace game|flat] [--clients here] [--redis [--nodes 2]] [--wire] [--alloc-types]
//                                                          rooms relaying events, against a plain WebSocket relay;
//                                                          --redis adds the Redis directory on one node and on --nodes nodes;
//                                                          --wire adds players that speak the wire protocol themselves
//                                                          (the service's side alone); --alloc-types prints the types the server allocates most
//   idle [--connections 19500]                             idle connections and the server's memory per connection
//   flood [--flooders 100] [--addresses 4] [--seconds 10] [--kind pings|unknown|oversized|malformed] [--reconnect yes]
//                                                          a pair's round trips before and during a message flood,
//                                                          and the server's CPU per flooder dropped
//   failover [--pairs 20] [--runs 3] [--stop kill|term]    pairs playing through HAProxy and two nodes on Redis while one is
//                                                          killed or sent SIGTERM: how long until play goes on, games lost
//   versus [--servers service,colyseus,plain] [--seconds 20] [--flat-seconds 10] [--think-ms 500] [--workers 8] [--in-flight 256] [--server-env NAME=VALUE,...]
//                                                          the standalone service, Colyseus and the plain relay side by side
//   cluster [--nodes 1,2,4] [--seconds 20] [--flat-seconds 10] [--think-ms 500] [--workers 8] [--in-flight 256] [--balancer-threads 4] [--builds NAME=FOLDER,...]
//                                                          one node in memory against 1, 2 and 4 nodes on Redis, behind HAProxy
//   crowd [--players 10000,25000,50000,75000] [--nodes 4] [--hold 60] [--top-hold 300] [--think-ms 500] [--per-balancer 8000] [--per-worker 5000]
//         [--balancer-threads 2] [--in-flight 512] [--node-settings NAME=VALUE,...]
//                                                          many players at once, step by step: pairing time, game-pace p99, memory per node, moves lost
var arguments = new LoadArguments(args);
return arguments.Mode switch
{
    "relay" => await RelayRun.RunAsync(arguments),
    "idle" => await IdleRun.RunAsync(arguments),
    "flood" => await FloodRun.RunAsync(arguments),
    "failover" => await FailoverRun.RunAsync(arguments),
    "versus" => await VersusRun.RunAsync(arguments),
    "cluster" => await ClusterRun.RunAsync(arguments),
    "crowd" => await CrowdRun.RunAsync(arguments),
    VersusWorker.MODE => await VersusWorker.RunAsync(arguments),
    PlainServer.MODE => await PlainServer.RunAsync(arguments),
    FloodWorker.MODE => await FloodWorker.RunAsync(arguments),
    IdleWorker.MODE => await IdleWorker.RunAsync(arguments),
    RelayWorker.MODE => await RelayWorker.RunAsync(arguments),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Quadspin.RoomLoad relay [--rooms N[,N...]] [--events M] [--flat-events M] [--think-ms T] [--pace game|flat] [--clients here] [--redis [--nodes N]] [--wire] [--alloc-types] | idle [--connections N] | flood [--flooders N] [--addresses N] [--seconds S] [--kind pings|unknown|oversized|malformed] [--reconnect yes] | failover [--pairs N] [--runs N] [--stop kill|term] | versus [--servers service,colyseus,plain] [--seconds S] [--flat-seconds S] [--think-ms T] [--workers N] [--in-flight N] | cluster [--nodes N[,N...]] [--seconds S] [--flat-seconds S] [--think-ms T] [--workers N] [--in-flight N] [--balancer-threads N] [--builds NAME=FOLDER,...] | crowd [--players N[,N...]] [--nodes N] [--hold S] [--top-hold S] [--think-ms T] [--per-balancer N] [--per-worker N] [--balancer-threads N] [--in-flight N] [--node-settings NAME=VALUE,...]");
    return 2;
}
