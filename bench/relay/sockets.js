// How many idle, signed event sockets the nodes hold: adds STEP sockets at a time, spread over the given nodes in
// turn (as the balancer's leastconn would), holds each step for HOLD seconds (longer than the server's 25 s ping
// interval, so every socket has answered a ping), and meanwhile a few probe matches relay a move every 200 ms to
// measure p99. A step fails on a connect error, a dropped socket, a lost probe move or a probe p99 over LIMIT ms;
// the run stops at the first failed step or at MAX. Each line: the step's figures as JSON, with the nodes' RSS
// (and RSS per socket over the empty nodes'), the nodes' and the load generator's CPU in cores, and the load average.
//   node sockets.js URL[,URL2...] PID[,PID2...]
// Environment: BENCH_SALT, BENCH_START (the first step's total, STEP), BENCH_STEP (5000), BENCH_MAX (60000), BENCH_HOLD (30), BENCH_LIMIT (50),
// BENCH_WORKERS (8), BENCH_PROBES (20 matches).
const crypto = require('crypto');
const fs = require('fs');
const os = require('os');
const { fork } = require('child_process');

const salt = process.env.BENCH_SALT || 'bench-salt!';
const sha = (t) => crypto.createHash('sha256').update(t, 'utf8').digest('hex');
const sign = (user) => 'Basic ' + Buffer.from(user + ':' + sha(user + salt), 'latin1').toString('base64');
const connectOptions = (device) => ({ transports: ['websocket'], forceNew: true, reconnection: false, timeout: 20000, auth: { authorization: sign(device) } });

if (process.env.BENCH_ROLE === 'worker') runWorker();
else if (process.env.BENCH_ROLE === 'probe') runProbe();
else runMain();

// Holds idle sockets: each "add" connects that many more, a few hundred at a time so a step is not one burst.
function runWorker() {
  const { io } = require('socket.io-client');
  process.on('disconnect', () => process.exit(0)); // the main process is gone
  const urls = process.env.BENCH_URLS.split(',');
  const id = process.env.BENCH_WORKER;
  let made = 0, connected = 0, errors = 0, dropped = 0;
  const connectOne = () => new Promise((resolve) => {
    const k = made++;
    const s = io(urls[k % urls.length], connectOptions('sock-' + id + '-' + k));
    // A node that dies mid-handshake answers neither way: count it as an error after the connect time-out.
    const late = setTimeout(() => { errors++; resolve(); }, 25000);
    s.once('connect', () => { clearTimeout(late); connected++; resolve(); });
    s.once('connect_error', () => { clearTimeout(late); errors++; resolve(); });
    s.on('disconnect', () => { connected--; dropped++; });
  });
  process.on('message', async (msg) => {
    if (msg.add) {
      for (let left = msg.add; left > 0; left -= 200) await Promise.all(Array.from({ length: Math.min(200, left) }, connectOne));
      process.send({ added: true, connected, errors, dropped });
    }
    if (msg.report) process.send({ report: true, connected, errors, dropped });
  });
}

// A few matches that keep playing: the latency of a small relay while the idle sockets pile up.
function runProbe() {
  const { io } = require('socket.io-client');
  process.on('disconnect', () => process.exit(0));
  const urls = process.env.BENCH_URLS.split(',');
  const pairs = Number(process.env.BENCH_PROBES);
  const matches = new Map();
  const sent = new Map();
  let samples = [], lost = 0, seq = 0;
  for (let k = 0; k < pairs * 2; k++) {
    const device = 'probe-' + k;
    const s = io(urls[k % urls.length], connectOptions(device));
    s.on('connect', () => s.emit('startMatch', { boosterId: 1, characterId: 1, deviceId: device, matchName: 'normal_1', trophy: 0 }));
    s.on('join', (users) => {
      const id = users[0].matchId;
      const m = matches.get(id) || { id, users, sockets: {}, n: 0 };
      m.sockets[device] = s;
      matches.set(id, m);
    });
    s.on('move', (tick) => {
      if (tick.data.deviceId === device) return;
      const t0 = sent.get(tick.data.seq);
      if (t0 === undefined) return;
      sent.delete(tick.data.seq);
      samples.push(Number(process.hrtime.bigint() - t0) / 1e6);
    });
  }
  setInterval(() => {
    for (const m of matches.values()) {
      const mover = m.users[m.n % 2].deviceId;
      const s = m.sockets[mover];
      if (!s || Object.keys(m.sockets).length < 2) continue;
      m.n++;
      const data = { deviceId: mover, peiceCell: { x: 1, y: 1 }, targetCell: { x: 1, y: 2 }, seq: ++seq };
      sent.set(seq, process.hrtime.bigint());
      s.emit('move', { roomName: m.id, data, hash: sha(salt + m.id + JSON.stringify(data)) });
    }
  }, 200);
  process.on('message', (msg) => {
    if (msg.reset) { samples = []; lost = 0; sent.clear(); }
    if (msg.report) {
      // A move not echoed within 2 s counts as lost.
      const now = process.hrtime.bigint();
      for (const [k, t0] of sent) if (Number(now - t0) / 1e6 > 2000) { sent.delete(k); lost++; }
      const all = samples.sort((a, b) => a - b);
      const pct = (p) => all.length ? Math.round(all[Math.min(all.length - 1, Math.floor(p * all.length))] * 100) / 100 : null;
      process.send({ report: true, matches: [...matches.values()].filter((m) => Object.keys(m.sockets).length === 2).length, delivered: all.length, lost, p50: pct(0.5), p99: pct(0.99) });
    }
  });
}

// A node that died reads as NaN, which fails the step.
function cpuSeconds(pid) {
  if (!fs.existsSync('/proc/' + pid + '/stat')) return NaN;
  const f = fs.readFileSync('/proc/' + pid + '/stat', 'utf8');
  const fields = f.slice(f.lastIndexOf(')') + 2).split(' ');
  return (Number(fields[11]) + Number(fields[12])) / 100;
}
const rssMB = (pid) => !fs.existsSync('/proc/' + pid + '/status') ? NaN : Number(/VmRSS:\s+(\d+)/.exec(fs.readFileSync('/proc/' + pid + '/status', 'utf8'))[1]) / 1024;
const sum = (xs, f) => xs.reduce((n, x) => n + f(x), 0);
const ask = (child, msg, key) => new Promise((r) => { const on = (m) => { if (m[key]) { child.off('message', on); r(m); } }; child.on('message', on); child.send(msg); });

async function runMain() {
  const urls = process.argv[2];
  const pids = process.argv[3].split(',').map(Number);
  const step = Number(process.env.BENCH_STEP || 5000);
  const start = Number(process.env.BENCH_START || step);
  const max = Number(process.env.BENCH_MAX || 60000);
  const hold = Number(process.env.BENCH_HOLD || 30);
  const limit = Number(process.env.BENCH_LIMIT || 50);
  const workers = Number(process.env.BENCH_WORKERS || 8);
  const env = { ...process.env, BENCH_URLS: urls, BENCH_PROBES: process.env.BENCH_PROBES || '20' };
  const children = Array.from({ length: workers }, (_, w) => fork(__filename, [], { env: { ...env, BENCH_ROLE: 'worker', BENCH_WORKER: String(w) } }));
  const probe = fork(__filename, [], { env: { ...env, BENCH_ROLE: 'probe' } });
  await new Promise((r) => setTimeout(r, 3000));
  const emptyRss = sum(pids, rssMB);
  const generatorCpu = () => sum(children.concat([probe]), (c) => cpuSeconds(c.pid));
  console.log(JSON.stringify({ nodes: pids.length, emptyRssMB: Math.round(emptyRss), fileLimit: process.env.BENCH_FILE_LIMIT || null }));
  for (let target = start, had = 0; target <= max; had = target, target += step) {
    const t0 = Date.now();
    const more = target - had;
    await Promise.all(children.map((c, w) => ask(c, { add: Math.floor(more / workers) + (w < more % workers ? 1 : 0) }, 'added')));
    const connectS = (Date.now() - t0) / 1000;
    probe.send({ reset: true });
    const [cpu0, gen0, h0] = [sum(pids, cpuSeconds), generatorCpu(), Date.now()];
    await new Promise((r) => setTimeout(r, hold * 1000));
    const seconds = (Date.now() - h0) / 1000;
    const counts = await Promise.all(children.map((c) => ask(c, { report: true }, 'report')));
    const p = await ask(probe, { report: true }, 'report');
    const connected = sum(counts, (c) => c.connected), errors = sum(counts, (c) => c.errors), dropped = sum(counts, (c) => c.dropped);
    const rss = sum(pids, rssMB);
    const row = {
      target, connected, connectErrors: errors, dropped, connectS, probeMatches: p.matches, probeP50: p.p50, probeP99: p.p99, probeLost: p.lost,
      rssMB: Math.round(rss), kbPerSocket: connected ? Math.round((rss - emptyRss) * 1024 / connected) : null,
      perNodeRssMB: pids.map((x) => Math.round(rssMB(x))),
      nodeCores: Math.round((sum(pids, cpuSeconds) - cpu0) / seconds * 100) / 100,
      generatorCores: Math.round((generatorCpu() - gen0) / seconds * 100) / 100,
      load: os.loadavg().map((x) => Math.round(x)),
    };
    const failed = !Number.isFinite(rss) || errors > 0 || dropped > 0 || p.lost > 0 || p.delivered === 0 || p.p99 > limit;
    console.log(JSON.stringify({ ...row, ok: !failed }));
    if (failed) break;
  }
  process.exit(0);
}
