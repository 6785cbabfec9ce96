// The reference relay on npm socket.io, doing what the event server's relay does per move: the signed connect,
// pairing by match name, the hash over salt + match id + data text, the sender check and tick numbering.
//   BENCH_SALT=... node reference-relay.js PORT    (prints "listening URL pid")
const crypto = require('crypto');
const http = require('http');
const { Server } = require('socket.io');

const salt = process.env.BENCH_SALT || 'bench-salt!';
const sha = (t) => crypto.createHash('sha256').update(t, 'utf8').digest('hex');
const httpServer = http.createServer();
const io = new Server(httpServer, { transports: ['websocket'], maxHttpBufferSize: 65536, pingInterval: 25000, pingTimeout: 20000 });
const pools = new Map();
const matches = new Map();

io.use((socket, next) => {
  const h = (socket.handshake.auth || {}).authorization || '';
  const text = Buffer.from(h.slice(6), 'base64').toString('latin1');
  const colon = text.indexOf(':');
  const user = text.slice(0, colon);
  if (!h.startsWith('Basic ') || colon <= 0 || sha(user + salt) !== text.slice(colon + 1)) return next(new Error('unauthorized'));
  socket.data.device = user;
  next();
});

io.on('connection', (socket) => {
  socket.on('startMatch', (s) => {
    if (!s || s.deviceId !== socket.data.device) return;
    const waiting = pools.get(s.matchName);
    if (!waiting || waiting.socket === socket) { pools.set(s.matchName, { socket, s }); return; }
    pools.delete(s.matchName);
    const id = crypto.randomUUID().replace(/-/g, '');
    const users = [waiting, { socket, s }].map((p) => ({
      matchId: id, deviceId: p.s.deviceId, name: p.s.deviceId, isBot: false, boosterId: p.s.boosterId, characterId: p.s.characterId,
    }));
    matches.set(id, { last: 0, ticks: [], sockets: [waiting.socket, socket], devices: users.map((u) => u.deviceId) });
    for (const p of [waiting.socket, socket]) p.emit('join', users);
  });
  const seated = (m) => {
    const match = m && matches.get(m.roomName);
    if (!match || !match.devices.includes(socket.data.device)) return null;
    const dataText = JSON.stringify(m.data === undefined ? null : m.data);
    return sha(salt + m.roomName + dataText) === m.hash ? match : null;
  };
  socket.on('move', (m) => {
    const match = seated(m);
    if (!match || !m.data || m.data.deviceId !== socket.data.device) return;
    const tick = { tickNumber: ++match.last, tickType: 0, data: m.data };
    match.ticks.push(tick);
    for (const p of match.sockets) p.emit('move', tick);
  });
  socket.on('endMatch', (m) => {
    if (seated(m)) matches.delete(m.roomName);
  });
});

httpServer.listen(Number(process.argv[2] || 0), '127.0.0.1',
  () => console.log('listening http://127.0.0.1:' + httpServer.address().port + ' ' + process.pid));
// The bench script holds standard input open while it wants the relay running.
process.stdin.resume();
process.stdin.on('end', () => process.exit(0));
