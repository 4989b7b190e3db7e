// The page's one connection to the game: frames come in, the player's doings go out. When the
// host goes away the page keeps asking for it, ever less often, so a restarted host is played on
// without a reload; once the game has closed, it asks again only when the player says so.
// The page hears when an ask finds no host at all (onAway), as when nothing runs the game.
// A page out of the player's sight says so as it connects ("/play?hidden"), and hears
// (onOpen(hidden)) what it told.
// The page tells the host now and then how many messages it has read, so that the host keeps
// only a few on their way and a page that reads again gets the newest state; a host that lets
// the page go says why (onClose's code, which the page has words for, with the reason in English),
// unless it simply went.

import { pageHidden } from './sight.js';

const normalClosure = 1000;

// How often the page tells the host how far it has read: after the first message, then every
// this many. The host keeps twice as many unread on their way (PageConnection), so a page that
// reads on never waits for its own receipt, even over a network of a few frames' round trip.
const receiptEvery = 8;

// A host that is away (the page's request for it fails), or that answers but lets the socket go
// without a frame (it has pages enough, or will not play with this one), is asked again ever less
// often, so a page left open does not keep knocking: an answer costs the host next to nothing,
// and the socket is opened only once the host answers, so it is played on at once.
const retrySeconds = [0.25, 0.5, 1, 2, 5];

export class Connection {
  constructor({ onOpen, onMessage, onClose, onAway }) {
    this.handlers = { onOpen, onMessage, onClose, onAway };
    this.socket = null;
    // How many times in a row the page asked for the host and did not get to play.
    this.tries = 0;
    // Whether the page is asking for the host at this moment.
    this.asking = false;
    // Whether the page waits for the player before it asks again (the game has closed).
    this.held = false;
  }

  get isOpen() {
    return this.socket?.readyState === WebSocket.OPEN;
  }

  open() {
    const scheme = location.protocol === 'https:' ? 'wss:' : 'ws:';
    const hidden = pageHidden();
    const socket = new WebSocket(`${scheme}//${location.host}/play${hidden ? '?hidden' : ''}`);
    this.socket = socket;
    socket.addEventListener('open', () => this.handlers.onOpen(hidden));
    let read = 0;
    socket.addEventListener('message', (event) => {
      read++;
      this.handlers.onMessage(JSON.parse(event.data));
      if ((read === 1 || read % receiptEvery === 0) && socket.readyState === WebSocket.OPEN) {
        socket.send(`{"type":"read","messages":${read}}`);
      }
    });
    socket.addEventListener('close', (event) => {
      if (this.socket !== socket) {
        return;
      }
      this.socket = null;
      this.handlers.onClose(event.code, event.code === normalClosure ? '' : event.reason);
      this.tries = read > 0 ? 0 : this.tries + 1;
      this.askLater();
    });
  }

  // The page asks for the host again only when the player says so.
  hold() {
    this.held = true;
  }

  // The player asks for the game again: at once, unless the page is connected or asking already.
  resume() {
    this.held = false;
    this.tries = 0;
    if (!this.socket && !this.asking) {
      this.probe();
    }
  }

  askLater() {
    if (this.held) {
      return;
    }
    const wait = this.tries > 0 ? retrySeconds[Math.min(this.tries, retrySeconds.length) - 1] : 0;
    setTimeout(() => this.probe(), wait * 1000);
  }

  // Opens the socket as soon as the host answers for its page.
  probe() {
    if (this.held) {
      return;
    }
    this.asking = true;
    fetch('/', { method: 'HEAD', cache: 'no-store' }).then(
      () => {
        this.asking = false;
        this.open();
      },
      () => {
        this.asking = false;
        this.tries++;
        this.handlers.onAway();
        this.askLater();
      });
  }

  // Whether the message went to the host.
  send(message) {
    if (!this.isOpen) {
      return false;
    }
    this.socket.send(JSON.stringify(message));
    return true;
  }

  // Starts afresh, as when the page lost track of the frames.
  restart() {
    this.socket?.close();
  }
}
