// The service's public page: the leaderboards and the live feed of rare drops, read from this service's
// public answers every few seconds. Only display names, scores and drops reach the page.
"use strict";

/**
 * Settles on one language at load, fills in the fixed labels, then polls two endpoints in an
 * endless loop. Each round of refresh stores the fetched boards in module state and passes the
 * drops straight to their renderer; the renderers rebuild their part of the page from scratch. The
 * tabs and the table both read `boards` and `shownBoard`, so a tab click redraws from the data
 * already held, without a request. Texts have no fallback per key, so a key added to one language
 * is needed in the others too.
 */
const TEXTS = {
  en: {
    title: "Lootline — leaderboards and rare drops", boards: "Leaderboards", drops: "Live drops", rank: "Rank", player: "Player",
    score: "Score", noScores: "No scores yet: be the first!", noDrops: "No rare drops yet.", offline: "The game service cannot be reached; trying again…",
    updated: "Updated {time}", knife: "Knife", about: "Every drop in the feed was replayed by the service from its verifiable opening.",
    board: { "lb-gold-peak": "Gold record", "lb-cases-opened": "Cases", "lb-trade-ups": "Trade-ups", "lb-knives-won": "Knives", "lb-crimson-drops": "Arcane drops" },
  },
  "pt-BR": {
    title: "Lootline — classificação e drops raros", boards: "Classificação", drops: "Drops ao vivo", rank: "Posição", player: "Jogador",
    score: "Pontos", noScores: "Ainda não há pontos: seja o primeiro!", noDrops: "Ainda não há drops raros.", offline: "O serviço do jogo não responde; tentando de novo…",
    updated: "Atualizado às {time}", knife: "Faca", about: "Cada drop do feed foi refeito pelo serviço a partir da sua abertura verificável.",
    board: { "lb-gold-peak": "Recorde de ouro", "lb-cases-opened": "Caixas", "lb-trade-ups": "Trocas", "lb-knives-won": "Facas", "lb-crimson-drops": "Arcanos" },
  },
  ru: {
    title: "Lootline — рейтинги и редкие выпадения", boards: "Рейтинги", drops: "Выпадения в прямом эфире", rank: "Место", player: "Игрок",
    score: "Очки", noScores: "Пока нет результатов: станьте первым!", noDrops: "Редких выпадений пока нет.", offline: "Игровой сервис недоступен; пробуем снова…",
    updated: "Обновлено в {time}", knife: "Нож", about: "Каждое выпадение в ленте сервис воспроизвёл по его проверяемому открытию.",
    board: { "lb-gold-peak": "Рекорд золота", "lb-cases-opened": "Кейсы", "lb-trade-ups": "Контракты", "lb-knives-won": "Ножи", "lb-crimson-drops": "Арканы" },
  },
};

/**
 * Keyed by the drop's numeric rarity; renderDrops falls back to the neutral line colour for a
 * value not listed here.
 */
const RARITY_COLOURS = { 4: "var(--pink)", 5: "var(--red)", 6: "var(--knife)" };
const REFRESH_MS = 5000;

/**
 * The reader's order decides: the first tag with a known prefix wins, so ["de-DE", "ru-RU", "en"]
 * gives "ru". Region is ignored ("pt-PT" gives "pt-BR"), and each result must be a key of TEXTS.
 */
function pickLanguage(languages) {
  for (const tag of languages) {
    const lower = String(tag).toLowerCase();
    if (lower.startsWith("pt")) return "pt-BR";
    if (lower.startsWith("ru")) return "ru";
    if (lower.startsWith("en")) return "en";
  }
  return "en";
}

const lang = pickLanguage(navigator.languages && navigator.languages.length ? navigator.languages : [navigator.language || "en"]);
const t = TEXTS[lang];
const numbers = new Intl.NumberFormat(lang);
const clock = new Intl.DateTimeFormat(lang, { hour: "2-digit", minute: "2-digit", second: "2-digit" });
const relative = new Intl.RelativeTimeFormat(lang, { numeric: "auto", style: "short" });
/**
 * Holds the last successful answer; a failed fetch leaves it in place, so the tabs keep working
 * while the service is unreachable.
 */
let boards = [];
let shownBoard = null;

/**
 * Text goes in through textContent, so markup characters in a player's name show as typed. Only
 * undefined skips it.
 */
function el(tag, className, text) {
  const node = document.createElement(tag);
  if (className) node.className = className;
  if (text !== undefined) node.textContent = text;
  return node;
}

function applyTexts() {
  document.documentElement.lang = lang;
  document.title = t.title;
  for (const node of document.querySelectorAll("[data-text]")) node.textContent = t[node.dataset.text];
}

/**
 * Past times give negative seconds, which the formatter words as "ago": 7200 seconds back is
 * -7200, under a day, so -2 hours.
 */
function ago(iso) {
  const seconds = Math.round((Date.parse(iso) - Date.now()) / 1000);
  const abs = Math.abs(seconds);
  // The clamp covers a browser clock slightly behind the service's: a drop 3 seconds in the future
  // counts as 0, not "in 3 seconds".
  if (abs < 60) return relative.format(Math.min(0, seconds), "second");
  if (abs < 3600) return relative.format(Math.round(seconds / 60), "minute");
  if (abs < 86400) return relative.format(Math.round(seconds / 3600), "hour");
  return relative.format(Math.round(seconds / 86400), "day");
}

function renderTabs() {
  const tabs = document.getElementById("tabs");
  tabs.replaceChildren(...boards.map((b) => {
    const button = el("button", "", t.board[b.id] || b.id);
    button.type = "button";
    button.setAttribute("role", "tab");
    button.dataset.board = b.id;
    button.setAttribute("aria-selected", String(b.id === shownBoard));
    // The tabs are redrawn as well because aria-selected is computed while they are built.
    button.addEventListener("click", () => { shownBoard = b.id; renderTabs(); renderBoard(); });
    return button;
  }));
}

function renderBoard() {
  const board = boards.find((b) => b.id === shownBoard);
  // With no board selected the rows are empty, which hides the table and shows the "no scores"
  // text.
  const rows = board ? board.entries : [];
  document.querySelector("#board tbody").replaceChildren(...rows.map((r) => {
    const tr = el("tr", r.rank === 1 ? "top1" : "");
    tr.append(el("td", "rank", String(r.rank)), el("td", "name", r.name), el("td", "score", numbers.format(r.score)));
    return tr;
  }));
  document.getElementById("board").hidden = rows.length === 0;
  document.getElementById("board-empty").hidden = rows.length > 0;
}

function renderDrops(drops) {
  document.getElementById("drops").replaceChildren(...drops.map((d) => {
    const li = el("li", "rarity-" + d.rarity);
    li.style.setProperty("--rarity", RARITY_COLOURS[d.rarity] || "var(--line)");
    const item = el("span", "item", (d.rarity === 6 ? "★ " : "") + d.itemName);
    if (d.stattrack) item.append(el("span", "st", "ST"));
    li.append(item, el("span", "when", ago(d.droppedAt)), el("span", "who", d.name), el("span", "case", d.collectionName));
    return li;
  }));
  document.getElementById("drops-empty").hidden = drops.length > 0;
}

async function getJson(path) {
  const answer = await fetch(path, { headers: { Accept: "application/json" }, cache: "no-store" });
  // fetch resolves even for a 404 or 500; throwing here sends those to refresh's offline branch.
  if (!answer.ok) throw new Error(path + ": " + answer.status);
  return answer.json();
}

async function refresh() {
  const status = document.getElementById("status");
  try {
    // If either request fails, both answers are dropped and the page keeps its earlier content.
    const [boardAnswer, dropAnswer] = await Promise.all([getJson("/v1/public/leaderboards"), getJson("/v1/public/drops?limit=30")]);
    boards = boardAnswer.boards;
    // Keeps the reader's tab across refreshes, moving to the first board only when the chosen one
    // is gone or none was chosen yet.
    if (!boards.some((b) => b.id === shownBoard)) shownBoard = boards.length ? boards[0].id : null;
    renderTabs();
    renderBoard();
    renderDrops(dropAnswer.drops);
    status.textContent = t.updated.replace("{time}", clock.format(new Date()));
    status.classList.remove("offline");
    document.body.dataset.loaded = "true";
  } catch (e) {
    status.textContent = t.offline;
    status.classList.add("offline");
  } finally {
    // Scheduled in finally so polling outlives a failure. The delay starts once this round has
    // ended, so rounds never overlap: one taking 800 ms puts the next start about 5.8 seconds
    // after its own.
    setTimeout(refresh, REFRESH_MS);
  }
}

applyTexts();
refresh();
