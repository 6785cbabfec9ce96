// Drives socket.io-client sockets for the tests: one JSON command per input line,
// one JSON line per event received on any socket.
const { io } = require(process.env.SIO_CLIENT);
const readline = require('readline');

const sockets = {};
const out = (o) => process.stdout.write(JSON.stringify(o) + '\n');

readline.createInterface({ input: process.stdin }).on('line', (line) => {
  const c = JSON.parse(line);
  switch (c.op) {
    case 'connect': {
      const s = io(c.url, {
        transports: ['websocket'],
        forceNew: true,
        reconnection: !!c.reconnection,
        reconnectionDelay: 100,
        reconnectionDelayMax: 200,
        auth: c.auth === undefined ? undefined : c.auth,
      });
      sockets[c.id] = s;
      s.on('connect', () => out({ id: c.id, event: 'connect' }));
      s.on('connect_error', (e) => out({ id: c.id, event: 'connect_error', arg: e.message }));
      s.on('disconnect', (reason) => out({ id: c.id, event: 'disconnect', arg: reason }));
      s.onAny((event, arg) => out({ id: c.id, event, arg: arg === undefined ? null : arg }));
      break;
    }
    case 'emit':
      sockets[c.id].emit(c.event, c.arg);
      break;
    case 'emitAck':
      sockets[c.id].emit(c.event, c.arg, () => out({ id: c.id, event: 'ack:' + c.event }));
      break;
    case 'drop':
      // The transport goes away without a socket.io goodbye, as a lost network would.
      sockets[c.id].io.engine.close();
      break;
    case 'close':
      sockets[c.id].disconnect();
      break;
  }
});
process.stdin.on('end', () => process.exit(0));
out({ id: '', event: 'ready' });
