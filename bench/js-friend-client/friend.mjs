// Two clients of the official JavaScript SignalR client meet in a friend's private room:
// one makes it, reads the code from the room's name, the other joins by that code, and the
// joiner's event reaches the maker. Then, as the game's own devices do with players=1: the
// joiner names itself, both ask for another game and the seats turn round, and one resigns,
// which the other hears before the leave. Usage: node friend.mjs http://127.0.0.1:PORT
import * as signalR from "@microsoft/signalr";
import { MessagePackHubProtocol } from "@microsoft/signalr-protocol-msgpack";

const address = process.argv[2];
if (!address || !/^http:\/\/127\.\d+\.\d+\.\d+:\d+$/.test(address)) {
  console.error("usage: node friend.mjs http://127.0.0.1:PORT (a room service on this machine)");
  process.exit(2);
}

// Callbacks as they come, in order, each taken once by whoever waits for its kind.
function inbox(connection, names) {
  const heard = [];
  const waiting = [];
  const offer = item => {
    const at = waiting.findIndex(w => w.name === item.name);
    if (at >= 0) {
      waiting.splice(at, 1)[0].resolve(item);
    } else {
      heard.push(item);
    }
  };
  for (const name of names) {
    connection.on(name, (...args) => { offer({ name, args }); });
  }
  return {
    order: [],
    next(name) {
      const at = heard.findIndex(h => h.name === name);
      if (at >= 0) {
        return Promise.resolve(heard.splice(at, 1)[0]);
      }
      return new Promise(resolve => waiting.push({ name, resolve }));
    },
  };
}

function player(name) {
  const connection = new signalR.HubConnectionBuilder()
    .withUrl(`${address}/rooms?app=quadspin-js&version=1&players=1`, {
      transport: signalR.HttpTransportType.WebSockets,
      skipNegotiation: true,
    })
    .withHubProtocol(new MessagePackHubProtocol())
    .configureLogging(signalR.LogLevel.Warning)
    .build();
  const heard = inbox(connection, ["JoinedRoom", "RoomEvent", "PlayerEntered", "PlayerNamed", "PlayerResigned", "PlayerLeft", "LeftRoom"]);
  // The order in which the room's others came and went, for the resignation's.
  connection.on("PlayerResigned", actor => { heard.order.push(`resigned ${actor}`); });
  connection.on("PlayerLeft", actor => { heard.order.push(`left ${actor}`); });
  connection.on("Refused", (code, message) => console.log(`${name} refused: ${code} ${message}`));
  return { name, connection, heard };
}

// The kinds of an event's elements.
const INT = 1;
const FLOAT = 2;

// An OperationResult is [code, message] on the wire.
function check(what, result) {
  if (result[0] !== 0) {
    throw new Error(`${what} refused: ${result[0]} ${result[1]}`);
  }
}

const host = player("host");
const friend = player("friend");
await host.connection.start();
await friend.connection.start();

check("CreatePrivateRoom", await host.connection.invoke("CreatePrivateRoom", 2));
const [room] = (await host.heard.next("JoinedRoom")).args;
const code = room[0].replace(/^friend-/, "");
console.log(`host made ${room[0]}: code ${code}`);

const wrong = await friend.connection.invoke("JoinRoomByCode", "ZZZZZZ");
console.log(`a wrong code: ${wrong[0]} ${wrong[1]}`);
check("JoinRoomByCode", await friend.connection.invoke("JoinRoomByCode", code.toLowerCase()));
const [joinedRoom, friendActor] = (await friend.heard.next("JoinedRoom")).args;
console.log(`friend joined ${joinedRoom[0]} as actor ${friendActor}`);

// A place event: each element is [kind, value] on the wire (docs/protocol.md, "Values on the
// wire"): an int for the cell, then two floats.
await friend.connection.send("RaiseEvent", 1, [[INT, 14], [FLOAT, 0.5], [FLOAT, 0.5]]);
const [sender, eventCode] = (await host.heard.next("RoomEvent")).args;
console.log(`host heard event ${eventCode} from actor ${sender}`);

check("SetPlayerName", await friend.connection.invoke("SetPlayerName", "  Jo  "));
const [namedActor, name] = (await host.heard.next("PlayerNamed")).args;
console.log(`host heard actor ${namedActor} is named "${name}"`);

// Another game: once both asked, the joiner is the room's new creator.
check("AskRematch", await host.connection.invoke("AskRematch"));
check("AskRematch", await friend.connection.invoke("AskRematch"));
const [, , friendCreated] = (await friend.heard.next("JoinedRoom")).args;
const [, , hostCreated] = (await host.heard.next("JoinedRoom")).args;
console.log(`another game: friend created ${friendCreated}, host created ${hostCreated}`);

check("Resign", await host.connection.invoke("Resign"));
await friend.heard.next("PlayerLeft");
console.log(`friend heard: ${friend.heard.order.join(", ")}`);

await friend.connection.stop();
await host.connection.stop();
const fine = joinedRoom[0] === room[0] && name === "Jo" && friendCreated && !hostCreated
  && friend.heard.order.join(",") === "resigned 1,left 1";
console.log(fine ? "ok: one room, the name, the seats turned round, the resignation before the leave" : "FAILED");
process.exit(fine ? 0 : 1);
